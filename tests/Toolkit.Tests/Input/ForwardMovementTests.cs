/*
 * Checks ForwardMovement in flight: speed, facing, bouncing, destruction, its hit effect and its
 * move animation, and then the loading of movers from content files. The flight tests use Range,
 * which holds a headless host, a ball and helpers for walls and effects; they change the ball's
 * settings, run frames and look at where it ended up. Frames last a sixtieth of a second, so 60 of
 * them are one second. A contact with the reflecting layer uses up MaxReflections, and the ball
 * goes when that count falls below zero; the blocking layer destroys it at once.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

public class ForwardMovementTests
{
    /// <summary>
    /// Layers for the ball's two masks. A box on neither of them, such as one on layer 0, should
    /// not affect the flight.
    /// </summary>
    private const int Wall = 6;
    private const int Block = 7;

    /// <summary>
    /// An empty marker on the effect template, so that copies of the effect can be found and
    /// counted by type.
    /// </summary>
    public sealed class Spark : Behaviour
    {
    }

    /// <summary>A small trigger ball flying along +z at 10 units per second from the origin.</summary>
    private sealed class Range : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ForwardMovement Ball;
        public readonly GameObject SparkTemplate;

        /// <summary>
        /// The setup callback runs last and before any frame, so it can override the defaults and
        /// its values are there when the ball first runs.
        /// </summary>
        public Range(Action<ForwardMovement>? setup = null)
        {
            var go = new GameObject("Ball");
            // A trigger reports contacts without being pushed back, so only ForwardMovement
            // changes the ball's course.
            go.AddComponent<SphereVolume>().IsTrigger = true;
            go.GetComponent<SphereVolume>()!.Radius = 0.25f;
            Ball = go.AddComponent<ForwardMovement>();
            Ball.Target = new Vector3(0, 0, 1);
            Ball.Speed = 10f;
            Ball.ReflectLayer = LayerMask.FromLayers(Wall);
            Ball.BlockLayers = LayerMask.FromLayers(Block);
            // Detached, so the template is not counted among the Sparks; tests rely on the list
            // being empty until an effect is spawned.
            SparkTemplate = GameObject.CreateDetached("Spark");
            SparkTemplate.AddComponent<Spark>();
            Ball.HitPartical = SparkTemplate;
            setup?.Invoke(Ball);
        }

        public BoxVolume Box(string name, Vector3 at, Vector3 size, int layer)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = at;
            var box = go.AddComponent<BoxVolume>();
            box.Size = size;
            return box;
        }

        /// <summary>A wall across the road at z, facing the ball.</summary>
        public BoxVolume WallAt(float z, int layer = Wall) => Box("Wall", new Vector3(0, 0, z), new Vector3(10, 10, 0.5f), layer);

        public List<Spark> Sparks => GameObject.FindObjectsOfType<Spark>();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Speed_times_the_length_of_Target_per_second_and_nothing_while_not_Enabled()
    {
        // The length of Target counts as well as Speed: 2 times 3 is 6 units per second, so 60
        // frames reach z = 6. A direction that is not of unit length therefore changes the speed.
        using var range = new Range(b => { b.Target = new Vector3(0, 0, 2); b.Speed = 3f; });
        range.Host.RunFrames(60);
        Assert.Equal(6f, range.Ball.Transform.Position.Z, 3);
        range.Ball.Enabled = false;
        range.Host.RunFrames(30);
        Assert.Equal(6f, range.Ball.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_zero_Target_becomes_the_objects_own_forward_direction()
    {
        using var range = new Range(b => { b.Target = Vector3.Zero; b.Speed = 6f; });
        // Turned after the ball was built but before its first frame, which shows that the facing
        // is read when it first runs. A yaw of 90 degrees points it along +x, and half a second at
        // 6 units per second gives 3.
        range.Ball.Transform.Rotation = GameMath.Euler(0, 90, 0);
        range.Host.RunFrames(30);
        Assert.Equal(3f, range.Ball.Transform.Position.X, 3);
        Assert.Equal(0f, range.Ball.Transform.Position.Z, 3);
        Assert.Equal(1f, range.Ball.Target.X, 5);
        Assert.Equal(0f, range.Ball.Target.Z, 5);
    }

    // Fired again turned a quarter right: a mover that flew along its facing takes the new one,
    // a designer's direction stays as it was.
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 3f)]
    public void A_mover_fired_again_from_a_pool_flies_along_its_new_facing_when_it_flew_along_its_facing(
        float targetX, float targetY, float targetZ, float expectedX, float expectedZ)
    {
        // The first case has a zero Target and takes its facing; the second has a fixed +z.
        using var range = new Range(b => { b.Target = new Vector3(targetX, targetY, targetZ); b.Speed = 6f; });
        range.Host.RunFrames(10);
        var ball = range.Ball.GameObject;
        // Switching off, moving and switching on again is how a pool reuses an object. Without
        // remembering that Target was zero to begin with, the second flight would keep the
        // direction filled in by the first.
        ball.SetActive(false);
        ball.Transform.SetPositionAndRotation(Vector3.Zero, GameMath.Euler(0, 90, 0));
        ball.SetActive(true);
        range.Host.RunFrames(30);
        Assert.Equal(expectedX, ball.Transform.Position.X, 3);
        Assert.Equal(expectedZ, ball.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_object_turns_to_face_along_Target_when_it_first_runs()
    {
        using var range = new Range(b => b.Target = new Vector3(-3, 0, 0));
        range.Host.RunFrame();
        var f = range.Ball.Transform.Forward;
        Assert.Equal(-1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }

    [Fact]
    public void A_reflecting_contact_with_bouncing_off_neither_bounces_nor_destroys()
    {
        using var range = new Range(b => b.EnableBounce = false);
        range.WallAt(3f);
        // One second at 10 units per second carries the ball well beyond the wall at 3.
        // MaxReflections is still 0, so the contact did not use up a bounce; if it had, the count
        // would be -1.
        range.Host.RunFrames(60);
        Assert.True(range.Ball);
        Assert.True(range.Ball.Transform.Position.Z > 5f);
        Assert.Equal(0, range.Ball.MaxReflections);
        Assert.Empty(range.Sparks);
    }

    [Fact]
    public void With_one_bounce_left_the_ball_comes_back_and_the_next_wall_destroys_it()
    {
        using var range = new Range(b => { b.EnableBounce = true; b.MaxReflections = 1; });
        range.WallAt(3f);
        range.WallAt(-3f);
        range.Host.RunUntil(() => range.Ball.Target.Z < 0f, 60, "the first bounce");
        Assert.True(range.Ball);
        Assert.Equal(0, range.Ball.MaxReflections);
        Assert.Equal(new Vector3(0, 0, -1), range.Ball.Target);
        Assert.Equal(-1f, range.Ball.Transform.Forward.Z, 4);
        // It jumped to the wall's face, where the cast touched it.
        Assert.InRange(range.Ball.Transform.Position.Z, 2.5f, 2.76f);

        // The count is already 0, so this contact takes it to -1 and the ball is destroyed,
        // leaving one effect.
        range.Host.RunUntil(() => !range.Ball, 120, "the second wall destroys the ball");
        Assert.Single(range.Sparks);
    }

    [Fact]
    public void With_no_bounces_left_the_first_reflecting_contact_reflects_then_destroys_with_the_effect()
    {
        using var range = new Range(b => { b.EnableBounce = true; b.MaxReflections = 0; });
        var wall = range.WallAt(3f);
        ForwardMovement ball = range.Ball;
        // Stops in the frame where the count falls to -1. The ball still exists then and already
        // points back; it is gone only after the next frame.
        range.Host.RunUntil(() => ball.MaxReflections < 0, 60, "the contact");
        Assert.Equal(-1f, ball.Target.Z, 4);
        range.Host.RunFrame();
        Assert.False(ball);
        var spark = Assert.Single(range.Sparks);
        // On the wall's box, turned back from the ball's facing (which had turned to -z: yaw 180, so the effect faces +z).
        Assert.Equal(2.75f, spark.Transform.Position.Z, 3);
        Assert.Equal(0f, GameMath.DeltaAngle(spark.Transform.EulerAngles.Y, 0f), 2);
        // The wall must outlive the hit: only the ball is destroyed.
        Assert.True(wall);
        // A little longer than the lifetime, so the effect must have removed itself by now.
        range.Host.RunSeconds(ForwardMovement.HitEffectLifetime + 0.1f);
        Assert.Empty(range.Sparks);
    }

    /// <summary>
    /// Bounces to start with, and whether the ball survives. Starting at 0 the count drops to -1
    /// and the ball goes; starting at 2 it drops to 1 and the ball flies on.
    /// </summary>
    public static TheoryData<int, bool> MissCases => new() { { 0, false }, { 2, true } };

    [Theory]
    [MemberData(nameof(MissCases))]
    public void A_reflecting_contact_whose_cast_misses_still_costs_a_bounce_and_keeps_the_direction(int bounces, bool survives)
    {
        using var range = new Range(b => { b.EnableBounce = true; b.MaxReflections = bounces; });
        // A rail beside the path, put there when the ball is alongside: the ball brushes it, but the
        // cast sphere (from 2 units back) starts inside it already and finds nothing to bounce off.
        range.Host.RunFrames(30);
        // The rail spans x from 0.2 to 0.4 and the ball reaches 0.25 from its path, so they
        // overlap by 0.05. After 30 frames the ball is at z = 5, halfway along the rail.
        range.Box("Rail", new Vector3(0.3f, 0, 5), new Vector3(0.2f, 1, 10), Wall);
        range.Host.RunUntil(() => range.Ball.MaxReflections < bounces, 60, "the contact");
        Assert.Equal(bounces - 1, range.Ball.MaxReflections);
        Assert.Equal(new Vector3(0, 0, 1), range.Ball.Target);
        // Destruction takes effect a frame after the count changes, so survival is checked only
        // now.
        range.Host.RunFrame();
        Assert.Equal(survives, (bool)range.Ball);
    }

    [Fact]
    public void A_blocking_contact_destroys_at_once_and_other_layers_are_ignored()
    {
        // Bouncing is on, to show that it does not save the ball from a blocking layer. The fence
        // on layer 0 stands across the path first and must change nothing.
        using var range = new Range(b => b.EnableBounce = true);
        range.Box("Fence", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f), layer: 0);
        range.WallAt(5f, Block);
        range.Host.RunUntil(() => range.Ball.Transform.Position.Z > 3f, 60, "past the fence");
        Assert.True(range.Ball);
        var ball = range.Ball;
        range.Host.RunUntil(() => !ball, 60, "the blocking wall");
        Assert.Single(range.Sparks);
        // The effect sits on the near face of the blocking wall, 5 - 0.25.
        Assert.Equal(4.75f, range.Sparks[0].Transform.Position.Z, 3);
    }

    [Fact]
    public void The_move_animation_plays_while_moving_and_stops_while_not()
    {
        using var range = new Range();
        var clips = range.Ball.GameObject.AddComponent<ClipPlayer>();
        clips.AddClip(new TransformClip { Name = "spin", WrapMode = ClipWrapMode.Loop });
        range.Ball.OnMoveAnimations = clips;
        range.Host.RunFrame();
        Assert.True(clips.IsPlaying);
        // Switches the mover's own setting off and on again; the clip must follow it both ways,
        // within one frame.
        range.Ball.Enabled = false;
        range.Host.RunFrame();
        Assert.False(clips.IsPlaying);
        range.Ball.Enabled = true;
        range.Host.RunFrame();
        Assert.True(clips.IsPlaying);
    }
}


/// <summary>
/// Covers the path from JSON to a live object: templates are read from an in-memory source,
/// instantiated, and the copy's fields are compared with the file.
/// </summary>
public class MoverContentTests
{
    [Fact]
    public void Movers_load_from_content_with_their_own_Enabled_setting_apart_from_the_behaviour_flag()
    {
        using var host = new HeadlessHost();
        // The bullet refers to the spark by its path, so both files must be in the source for
        // HitPartical to resolve.
        var library = ContentLibrary.Use(host.World, new MemoryContentSource()
            .Add("templates/spark.json", """{ "format": 1, "kind": "template", "root": { "id": "spark" } }""")
            .Add("templates/bullet.json", """
                { "format": 1, "kind": "template", "root": { "id": "bullet", "components": [
                    { "class": "ForwardMovement", "enabled": true, "fields": { "Enabled": false, "Speed": 3, "Target": [0, 0, 2],
                        "EnableBounce": true, "ReflectLayer": [6], "MaxReflections": 2, "BlockLayers": [7, 9],
                        "HitPartical": { "template": "templates/spark.json" } } },
                    { "class": "Projectile_Movement", "fields": { "MaxHeight": 2, "HitTime": 0.5, "UseGravityAtEnd": false } } ] } }
                """));
        var template = library.LoadTemplate("templates/bullet.json");
        Assert.NotNull(template);
        // The checks run on a copy, so they cover both the loading and the carrying over of values
        // into new instances.
        var copy = EngineObject.Instantiate(template);
        var mover = copy.GetComponent<ForwardMovement>()!;
        // Two different flags share a name. Through ForwardMovement the name means the mover's own
        // setting, false in "fields"; through the Behaviour cast it means the component's flag,
        // true from "enabled". Dropping the cast would read the wrong one.
        Assert.False(mover.Enabled);
        Assert.True(((Behaviour)mover).Enabled);
        Assert.Equal((3f, 2, true), (mover.Speed, mover.MaxReflections, mover.ReflectLayer.Contains(6)));
        Assert.True(mover.BlockLayers.Contains(9));
        Assert.NotNull(mover.HitPartical);
        var shot = copy.GetComponent<Projectile_Movement>()!;
        Assert.Equal((2f, 0.5f, false), (shot.MaxHeight, shot.HitTime, shot.UseGravityAtEnd));
    }
}
