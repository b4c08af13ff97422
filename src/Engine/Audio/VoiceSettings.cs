namespace Pavo.Engine;

/// <summary>How a playing voice sounds now: linear gain (mixer groups included), pitch, stereo pan and looping.</summary>
public readonly record struct VoiceSettings(float Gain, float Pitch, float Pan, bool Loop);
