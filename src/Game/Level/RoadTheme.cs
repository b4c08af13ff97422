using Pavo.Engine;

namespace Pavo.Game.Level;

/// <summary>The colours of one look of the road: sky, lawn, road surface, kerbs, lane marks.</summary>
[Serializable]
public sealed class RoadTheme
{
    public string Name = "";
    public Color Sky = Color.White;
    public Color Ground = Color.White;
    public Color Road = Color.White;
    public Color Edge = Color.White;
    public Color Mark = Color.White;
}
