/*
 * Loads templates and assets from JSON held in memory, copies them into a headless world and
 * checks that the copies behave as the content says. The documents refer to each other by path, so
 * the paths registered in Library must match those written in the JSON. Each test creates the host
 * first, because the library is bound to its world, then loads a template, instantiates it and
 * drives the copy through input, frames or direct calls.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.UI;

/// <summary>The UI, rendering, animation and audio components as designers write them in content, loaded and copied.</summary>
public class ContentLoadTests
{
    /// <summary>
    /// The button's OnClick names "volume", a sibling outside its own subtree, so the link must be
    /// resolved across the whole template and point into the copy afterwards. The slider starts at
    /// 0.25 and the click passes 0.9, which makes the call visible.
    /// </summary>
    private const string Panel = """
    { "format": 1, "kind": "template", "root": {
      "id": "hud", "components": [ { "class": "Canvas", "fields": { "SortingOrder": 2, "ScaleWithScreenSize": true, "ReferenceResolution": [960, 540] } } ],
      "children": [
        { "id": "events", "components": [ { "class": "EventSystem" } ] },
        { "id": "play", "components": [
            { "class": "RectTransform", "fields": { "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "AnchoredPosition": [0, 20], "SizeDelta": [200, 60] } },
            { "class": "Image", "fields": { "Color": "#3080ffcc", "Sprite": "RoundedRect" } },
            { "class": "Button", "fields": { "OnClick": [ { "target": "volume", "component": "Slider", "method": "SetValueWithoutNotify", "arg": 0.9 } ] } } ],
          "children": [ { "id": "label", "components": [
            { "class": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
            { "class": "Text", "fields": { "Value": "Play ÷3", "FontSize": 32, "Alignment": "MiddleCenter", "RaycastTarget": false } } ] } ] },
        { "id": "volume", "components": [
            { "class": "RectTransform", "fields": { "SizeDelta": [300, 20] } },
            { "class": "Image" },
            { "class": "Slider", "fields": { "Value": 0.25, "MaxValue": 1 } } ] },
        { "id": "sound", "components": [ { "class": "Toggle", "fields": { "IsOn": false, "Interactable": false } } ] }
      ] } }
    """;

    /// <summary>
    /// The material, sound and mixer group are given by asset path, while the clip is written in
    /// place. Its curve takes ScaleY from 1 at time 0 to 1.5 at 0.5 seconds.
    /// </summary>
    private const string Runner = """
    { "format": 1, "kind": "template", "root": {
      "id": "runner", "components": [
        { "class": "MeshRenderer", "fields": { "Mesh": "Capsule", "SharedMaterials": [ { "asset": "materials/blue.json" } ] } },
        { "class": "Animator", "fields": { "CyclesPerSecond": 2 } },
        { "class": "ClipPlayer", "fields": { "DefaultClip": "Pop", "Clips": [
            { "Name": "Pop", "WrapMode": "Loop", "Curves": [ { "Property": "ScaleY", "Curve": [[0, 1], [0.5, 1.5]] } ] } ] } },
        { "class": "AudioSource", "fields": { "Clip": { "asset": "sounds/step.json" }, "PlayOnAwake": false, "OutputAudioMixerGroup": { "asset": "sounds/sfx.json" } } },
        { "class": "ParticleEffect", "fields": { "Bursts": [ { "Time": 0, "Count": 12 } ], "PlayOnAwake": false } } ] } }
    """;

    /// <summary>
    /// The sound assets form a chain: the runner names the group, the group names the mixer and one
    /// of its exposed parameters, and the mixer holds that parameter's value, -6.
    /// </summary>
    private static ContentLibrary Library(HeadlessHost host) => ContentLibrary.Use(host.World, new MemoryContentSource()
        .Add("templates/panel.json", Panel)
        .Add("templates/runner.json", Runner)
        .Add("materials/blue.json", """{ "format": 1, "kind": "asset", "class": "Material", "fields": { "Color": [0.2, 0.4, 1], "EmissionColor": [1, 1, 1], "EmissionEnabled": true } }""")
        .Add("sounds/step.json", """{ "format": 1, "kind": "asset", "class": "AudioClip", "fields": { "Waveform": "Square", "Frequency": 220, "Duration": 0.1 } }""")
        .Add("sounds/mixer.json", """{ "format": 1, "kind": "asset", "class": "AudioMixer", "fields": { "ExposedParameters": { "SFXVolume": -6 } } }""")
        .Add("sounds/sfx.json", """{ "format": 1, "kind": "asset", "class": "AudioMixerGroup", "fields": { "Mixer": { "asset": "sounds/mixer.json" }, "VolumeParameter": "SFXVolume" } }"""));

    [Fact]
    public void A_panel_from_content_is_laid_out_and_works_when_copied_into_the_scene()
    {
        using var host = new HeadlessHost();
        var template = Library(host).LoadTemplate("templates/panel.json");
        Assert.NotNull(template);
        var hud = EngineObject.Instantiate(template);

        var slider = hud.Transform.Find("volume")!.GameObject.GetComponent<Slider>()!;
        var toggle = hud.Transform.Find("sound")!.GameObject.GetComponent<Toggle>()!;
        var label = hud.Transform.Find("play/label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(0.25f, slider.Value);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Interactable);
        Assert.Equal("Play ÷3", label.Value);
        // Graphics come in hierarchy order, a parent before its children. "sound" is missing
        // because it has a Toggle but no Image or Text.
        Assert.Equal(["play", "label", "volume"], hud.GetComponent<Canvas>()!.Graphics.Select(g => g.Name));
        var play = hud.Transform.Find("play")!.GameObject.GetComponent<RectTransform>()!;
        // The button hangs from the bottom centre of a 960 by 540 screen: x runs from 480 - 100 =
        // 380, and its top is 20 + 60 = 80 above the bottom edge, so y is 540 - 80 = 460 counted
        // downwards.
        Assert.Equal(new Rect(380, 460, 200, 60), play.ScreenRect);

        // Inside the button, which spans 380 to 580 by 460 to 520. The label covers it but is no
        // raycast target. Press and release get a frame each, so the event system sees both
        // states.
        host.Input.MousePosition = new Vector2(480, 500);
        host.Input.MouseDown();
        host.RunFrame();
        host.Input.MouseUp();
        host.RunFrame();
        // The slider was taken from the copy, so 0.9 here proves that the click reached the copy's
        // slider and not the template's.
        Assert.Equal(0.9f, slider.Value);
    }

    [Fact]
    public void A_runner_from_content_draws_animates_and_sounds_through_its_shared_assets()
    {
        // One frame advances the clip by a quarter of a second, half the length of its curve.
        using var host = new HeadlessHost(fixedDeltaTime: 0.25f);
        var library = Library(host);
        var template = library.LoadTemplate("templates/runner.json")!;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);

        // Both copies fall into one batch of two because they draw the same mesh with the same
        // shared material.
        var batch = Assert.Single(RenderRegistry.Of(host.World).Batches);
        Assert.Equal(PrimitiveMesh.Capsule, batch.Mesh);
        Assert.Equal(2, batch.Count);
        Assert.Equal(Color.White, batch.Material!.EffectiveEmission);

        var clips = a.GetComponent<ClipPlayer>()!;
        // Play without a name starts DefaultClip. Only the first copy is started, so the second
        // must keep its scale of 1.
        Assert.True(clips.Play());
        host.RunFrame();
        // At 0.25 seconds the curve is halfway between 1 and 1.5, hence 1.25.
        Assert.Equal(1.25f, a.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, b.Transform.LocalScale.Y);

        var source = a.GetComponent<AudioSource>()!;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        // The gain is looked up through the group's mixer, so this fails if any link of the asset
        // chain was not loaded.
        Assert.Equal(Decibels.ToGain(-6f), source.OutputAudioMixerGroup!.Gain, 4);
        Assert.Equal(0.1f, source.Clip!.Length, 3);

        var fx = a.GetComponent<ParticleEffect>()!;
        fx.Play();
        // The burst is set for time 0, so its 12 particles must exist right after Play, with no
        // frame run in between.
        Assert.Equal(12, fx.ParticleCount);
    }
}
