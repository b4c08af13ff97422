/*
 * Pins the rule that RenderRegistry lists cameras, lights, particle effects and decals in the
 * order they last started running. The theory runs once per kind name; Add and Listed turn that
 * name into a component and its matching list, and both fall back to decals for other names, so a
 * new kind needs an arm in each.
 */
namespace Pavo.Engine.Tests.Rendering;

public class RegistryListTests
{
    public static TheoryData<string> Kinds => new() { "camera", "light", "particles", "decal" };

    private static Behaviour Add(GameObject go, string kind) => kind switch
    {
        "camera" => go.AddComponent<Camera>(),
        "light" => go.AddComponent<Light>(),
        "particles" => go.AddComponent<ParticleEffect>(),
        _ => go.AddComponent<Decal>(),
    };

    private static IEnumerable<Behaviour> Listed(RenderRegistry registry, string kind) => kind switch
    {
        "camera" => registry.Cameras,
        "light" => registry.Lights,
        "particles" => registry.ParticleEffects,
        _ => registry.Decals,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_running_entry_is_listed_once_in_the_order_it_last_started_however_they_stop_and_start(string kind)
    {
        using var host = new HeadlessHost();
        var objects = Enumerable.Range(0, 5).Select(i => new GameObject(kind + " " + i)).ToArray();
        var entries = objects.Select(o => Add(o, kind)).ToArray();
        var registry = RenderRegistry.Of(host.World);
        Assert.Equal(entries, Listed(registry, kind));

        // Leaving from the front, the middle and the end, then joining again twice over.
        objects[0].SetActive(false);
        entries[2].Enabled = false;
        EngineObject.Destroy(objects[4]);
        host.RunFrame();
        Assert.Equal([entries[1], entries[3]], Listed(registry, kind));
        entries[2].Enabled = true;
        objects[0].SetActive(true);
        objects[0].SetActive(true);
        entries[1].Enabled = false;
        entries[1].Enabled = true;

        // From 1, 3 the list grows to 1, 3, 2, 0; the repeated SetActive adds nothing, and
        // restarting 1 moves it to the end.
        Assert.Equal([entries[3], entries[2], entries[0], entries[1]], Listed(registry, kind));
    }
}
