namespace Pavo.Engine;

public enum LoadSceneMode
{
    /// <summary>The scene replaces every loaded scene; objects in the persistent scene stay.</summary>
    Single = 0,

    /// <summary>The scene joins the loaded ones; the active scene does not change.</summary>
    Additive = 1,
}
