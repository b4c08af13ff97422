using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

/// <summary>Small gate scenes for tests; a host must be current.</summary>
internal static class GateFixture
{
    public static PAVO_Gate Gate(string text, Action<PAVO_Gate>? configure = null)
    {
        var go = new GameObject("Gate") { Tag = "Gate" };
        // Settings are in place before the creation callback, as a loaded scene would have them.
        go.SetActive(false);
        var gate = go.AddComponent<PAVO_Gate>();
        gate.GateText = text;
        configure?.Invoke(gate);
        go.SetActive(true);
        return gate;
    }

    public static GameObject Model(PAVO_Gate gate, string name)
    {
        var model = new GameObject(name);
        model.Transform.SetParent(gate.Transform, false);
        return model;
    }

    public static GameObject Hitter(string tag = "Bullet", int layer = 0)
        => new("Hitter") { Tag = tag, Layer = layer };
}
