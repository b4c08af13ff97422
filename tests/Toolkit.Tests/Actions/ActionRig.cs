using Pavo.Engine;
using Pavo.Toolkit.Actions;

namespace Pavo.Toolkit.Tests.Actions;

/// <summary>The smallest scene for an action: a host on an object of its own, joined to the scene with its actions in place.</summary>
internal static class ActionRig
{
    public static PAVO_Action Host(string name, params PAVO_ActionCore[] actions) => HostOn(GameObject.CreateDetached(name), actions);

    /// <summary>Puts a host with <paramref name="actions"/> on a detached object and moves it into the scene, which creates the host.</summary>
    public static PAVO_Action HostOn(GameObject detached, params PAVO_ActionCore[] actions)
    {
        var host = detached.AddComponent<PAVO_Action>();
        host.actions.AddRange(actions);
        World.Current.MoveToScene(detached, World.Current.ActiveScene);
        return host;
    }

    public static AnimationCurve Line(float t0, float v0, float t1, float v1, CurveWrapMode post = CurveWrapMode.Clamp)
    {
        var curve = AnimationCurve.Linear(t0, v0, t1, v1);
        curve.PostWrapMode = post;
        return curve;
    }

    public static Vector3AnimationCurves OnlyY(AnimationCurve y) => new() { enableY = true, y = y };
}
