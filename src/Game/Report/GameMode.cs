namespace Pavo.Game.Report;

/// <summary>A mode of the game as its content defines it: a build scene whose level manager holds levels, and the database entry of its level.</summary>
public sealed record GameMode(string Scene, string LevelEntry, int LevelCount);
