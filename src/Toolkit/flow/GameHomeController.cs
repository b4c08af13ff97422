namespace Pavo.Toolkit.Flow;

/// <summary>Loads a scene by its place in the build's scene list, for a home-screen button.</summary>
public sealed class GameHomeController : Behaviour
{
    public void LoadScence(int index) => SceneManager.For(GameObject.World).LoadScene(index);
}
