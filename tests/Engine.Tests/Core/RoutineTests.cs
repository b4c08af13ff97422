/*
 * Exercises routines, the iterators that a behaviour starts and the frame loop then steps. A test
 * gets a host and an owner from the fixture, starts a body through the owner and advances frames
 * by hand, then reads what the body recorded or whether its handle still runs. A body runs up to
 * its first yield inside StartRoutine, so its first step is recorded before another frame passes.
 * The bodies share captured locals with their test, which is how progress is seen from outside.
 */
using System.Collections;

namespace Pavo.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// The host is created before the owner because the GameObject constructor is given no world
    /// and relies on one being there. The caller disposes the host through a separate using
    /// declaration, since a deconstruction cannot be one itself.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) Fixture()
    {
        var host = new HeadlessHost();
        return (host, new GameObject("owner").AddComponent<Owner>());
    }

    [Fact]
    public void A_zero_second_wait_resumes_on_the_next_frame_not_the_same_one()
    {
        var (host, owner) = Fixture();
        using var _ = host;
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return new WaitForSeconds(0);
            steps.Add(Time.FrameCount);
        }
        host.RunFrame();
        owner.StartRoutine(Body());
        // The body has already run to its yield in frame 1. A wait of zero seconds still ends no
        // sooner than frame 2.
        Assert.Equal([1], steps);
        host.RunFrame();
        Assert.Equal([1, 2], steps);
    }

    [Fact]
    public void A_kept_routine_runs_a_new_body_once_the_frame_has_let_it_go_and_not_before()
    {
        var (host, owner) = Fixture();
        using var _ = host;
        var steps = new List<string>();
        IEnumerator Body(string name)
        {
            steps.Add(name + "1");
            yield return null;
            steps.Add(name + "2");
        }
        // A ready routine is a handle without a body. Passing it to StartRoutine reuses that
        // object instead of making another, provided it is free.
        var ready = owner.ReadyRoutine();
        Assert.False(ready.IsRunning);
        var first = owner.StartRoutine(Body("a"), ready);
        Assert.Same(ready, first);
        // Still listed while running, and in the frame it ends: a second start gets a routine of its own.
        var other = owner.StartRoutine(Body("b"), first);
        Assert.NotSame(first, other);
        host.RunFrame();
        Assert.False(first.IsRunning);
        // The first frame finished the body, but the handle is still listed during that frame.
        // This second frame releases it, and only then can it take body "c".
        host.RunFrame();
        var again = owner.StartRoutine(Body("c"), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        host.RunFrames(2);
        Assert.Equal(["a1", "b1", "a2", "b2", "c1", "c2"], steps);
        Assert.False(again.IsRunning);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void A_routine_ends_with_its_owner(string how)
    {
        var (host, owner) = Fixture();
        using var _ = host;
        int ticks = 0;
        IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = owner.StartRoutine(Body());
        host.RunFrames(2);
        if (how == "destroyed")
            EngineObject.Destroy(owner.GameObject);
        else
            owner.GameObject.SetActive(false);
        host.RunFrames(3);
        Assert.False(routine.IsRunning);
        // Starting gives tick 1 and two frames bring it to 3. The range allows one more step in
        // the frame where the owner goes, but not one for each of the three frames run since.
        Assert.InRange(ticks, 3, 4);
    }

    [Fact]
    public void An_unscaled_wait_ignores_a_time_scale_of_zero_and_a_scaled_one_does_not()
    {
        var (host, owner) = Fixture();
        using var _ = host;
        bool unscaledDone = false, scaledDone = false;
        IEnumerator Unscaled()
        {
            yield return new WaitForSecondsUnscaled(0.5f);
            unscaledDone = true;
        }
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            scaledDone = true;
        }
        Time.TimeScale = 0;
        owner.StartRoutine(Unscaled());
        owner.StartRoutine(Scaled());
        // 0.6 seconds of clock time outlasts the 0.5 second wait, while scaled time stands still
        // at a scale of zero.
        host.RunSeconds(0.6f);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_a_nested_enumerator()
    {
        var (host, owner) = Fixture();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
                yield return null;
            log.Add(name);
        }
        IEnumerator Outer()
        {
            // A yielded enumerator runs as part of this routine, whereas the one below is started
            // separately and waited on through its handle. Both must finish before the outer body
            // goes on, which fixes the order of the log.
            yield return Inner("nested", 2);
            var other = owner.StartRoutine(Inner("other", 3));
            yield return other;
            log.Add("outer");
        }
        owner.StartRoutine(Outer());
        host.RunUntil(() => log.Contains("outer"), 20, "outer routine finished");
        Assert.Equal(["nested", "other", "outer"], log);
    }

    [Fact]
    public void Wait_until_and_stop()
    {
        var (host, owner) = Fixture();
        using var _ = host;
        bool flag = false, reached = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            reached = true;
        }
        var r = owner.StartRoutine(Body());
        host.RunFrames(5);
        Assert.False(reached);
        flag = true;
        host.RunFrame();
        Assert.True(reached);

        var stopped = owner.StartRoutine(Body());
        flag = false;
        owner.StopRoutine(stopped);
        flag = true;
        host.RunFrame();
        Assert.False(stopped.IsRunning);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var (host, owner) = Fixture();
        using var _ = host;
        IEnumerator Body()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var r = owner.StartRoutine(Body());
        // The first step only reached the yield, so the exception is thrown inside a frame. It
        // must end the routine and reach the log without escaping from RunFrames.
        host.RunFrames(2);
        Assert.False(r.IsRunning);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("boom"));
    }
}
