/*
 * Tests the animator's named parameters, its run cycle, and how renderers and the render registry
 * find it. Each test first makes a HeadlessHost and then creates objects, which join that host's
 * world without being handed it. Parameters can be reached by name or by an id shared between
 * animators, while their values belong to one animator. Time moves only through RunFrame, so cycle
 * and blend values follow exactly from the fixed step.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Parameters_are_kept_by_name_and_unknown_ones_read_as_zero()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("runner").AddComponent<Animator>();
        animator.SetBool("Run", true);
        animator.SetFloat("RandomSpeed", 1.2f);
        animator.SetTrigger("Jump");
        Assert.True(animator.GetBool("Run"));
        Assert.Equal(1.2f, animator.GetFloat("RandomSpeed"));
        Assert.False(animator.GetBool("Defeated"));
        Assert.Equal(0f, animator.GetFloat("Nothing"));
        // Consuming reads the trigger and clears it, so the second call finds nothing.
        Assert.True(animator.ConsumeTrigger("Jump"));
        Assert.False(animator.ConsumeTrigger("Jump"));
    }

    [Fact]
    public void An_id_stands_for_its_name_on_every_animator_and_both_kinds_of_call_meet()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.125f);
        var first = new GameObject("first").AddComponent<Animator>();
        var second = new GameObject("second").AddComponent<Animator>();
        // Ids come from a static method and need no animator, which is why one id can serve both
        // objects below.
        int run = Animator.ParameterId("Run");
        int jump = Animator.ParameterId("Jump");
        Assert.Equal(run, Animator.ParameterId("Run"));
        Assert.NotEqual(run, jump);
        Assert.Equal("Jump", Animator.ParameterName(jump));

        first.SetBool(run, true);
        // The same name holds a bool on one animator and a float on the other. The reads below
        // show that neither the objects nor the two kinds of value mix: the first animator's float
        // Run stays 0 although its bool is true.
        second.SetFloat("Run", 2f);
        first.SetTrigger(jump);
        Assert.True(first.GetBool("Run"));
        Assert.False(second.GetBool(run));
        Assert.Equal(2f, second.GetFloat(run));
        Assert.Equal(0f, first.GetFloat(run));
        // IsTriggerSet only looks; the trigger is still there for ConsumeTrigger on the next line.
        Assert.True(first.IsTriggerSet("Jump"));
        Assert.True(first.ConsumeTrigger(jump));
        Assert.False(first.ConsumeTrigger("Jump"));
        // The run bool set by id turns the run cycle as by name.
        host.RunFrame();
        Assert.True(first.IsRunning);
        Assert.NotEqual(0f, first.RunCycle);
        Assert.False(second.IsRunning);

        // Rebind forgets the parameters themselves, so Run is no longer known, not merely false.
        first.Rebind();
        Assert.False(first.GetBool(run));
        Assert.False(first.HasParameter("Run"));
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void A_name_must_be_given_and_an_id_must_come_from_a_name()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("runner").AddComponent<Animator>();
        Assert.Throws<ArgumentNullException>(() => Animator.ParameterId(null!));
        Assert.Throws<ArgumentNullException>(() => animator.SetBool(null!, true));
        Assert.Throws<ArgumentNullException>(() => animator.GetFloat(null!));
        // Neither -1 nor int.MaxValue was handed out by ParameterId, so they are refused instead
        // of reading as unset.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetBool(-1, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetFloat(int.MaxValue));
        Assert.Throws<ArgumentOutOfRangeException>(() => Animator.ParameterName(-1));
        // A name never set reads as unset, by name and by id, and is not made a parameter by reading.
        Assert.False(animator.GetBool("Never set " + nameof(A_name_must_be_given_and_an_id_must_come_from_a_name)));
        // Making an id for a name gives no animator a value under it.
        Assert.False(animator.GetBool(Animator.ParameterId("Set elsewhere only")));
    }

    [Fact]
    public void The_run_cycle_turns_while_running_at_the_runners_pace_and_holds_when_stopped()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.125f);
        var animator = new GameObject("runner").AddComponent<Animator>();
        // With a step of 0.125 s, one cycle per second at pace 2 advances 0.25 per frame, and a
        // blend of 0.25 s moves the weight by 0.5 per frame.
        animator.CyclesPerSecond = 1f;
        animator.BlendSeconds = 0.25f;
        host.RunFrame();
        Assert.Equal(0f, animator.RunCycle);

        animator.SetBool("Run", true);
        animator.SetFloat("RandomSpeed", 2f);   // twice the pace
        host.RunFrame();
        Assert.Equal(0.25f, animator.RunCycle, 4);
        Assert.Equal(0.5f, animator.RunWeight, 4);
        // Four running frames in all make 4 x 0.25 = 1, which wraps to 0, while the weight stops
        // at 1 instead of growing to 2.
        host.RunFrames(3);
        Assert.Equal(0f, animator.RunCycle, 4);  // round once
        Assert.Equal(1f, animator.RunWeight);

        // Moves the cycle off 0 again, so that holding its place can be told from being reset.
        host.RunFrame();
        animator.SetBool("Run", false);
        float held = animator.RunCycle;
        host.RunFrame();
        Assert.Equal(held, animator.RunCycle);
        // The weight fades at the same rate while the cycle stands still: 1 - 0.5 = 0.5.
        Assert.Equal(0.5f, animator.RunWeight, 4);
    }

    [Fact]
    public void A_renderer_finds_the_animator_of_its_runner()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("runner");
        var leg = new GameObject("leg");
        leg.Transform.SetParent(runner.Transform);
        var renderer = leg.AddComponent<MeshRenderer>();
        Assert.Null(renderer.Animator);
        var animator = runner.AddComponent<Animator>();
        // The renderer existed before the animator and had already answered null, so the answer
        // must follow later changes. Leaving the parent below makes it null again.
        Assert.Same(animator, renderer.Animator);
        leg.Transform.SetParent(null);
        Assert.Null(renderer.Animator);
        // The animator stays registered although no renderer is under it any more.
        Assert.Equal([animator], RenderRegistry.Of(host.World).Animators);
    }

    [Fact]
    public void The_registry_holds_each_running_animator_once_as_they_stop_and_start_in_any_order()
    {
        using var host = new HeadlessHost();
        var objects = Enumerable.Range(0, 4).Select(i => new GameObject("runner " + i)).ToArray();
        var animators = objects.Select(o => o.AddComponent<Animator>()).ToArray();
        var registry = RenderRegistry.Of(host.World);

        objects[0].SetActive(false);
        animators[2].Enabled = false;
        // Sorting by name makes the comparison independent of the order in which the registry
        // keeps its entries.
        Assert.Equal([animators[1], animators[3]], registry.Animators.OrderBy(a => a.Name));
        objects[0].SetActive(true);
        // Activating an active object must not register its animator a second time.
        objects[0].SetActive(true);
        animators[2].Enabled = true;
        EngineObject.Destroy(objects[3]);
        // The frame lets the destruction take effect before the registry is read.
        host.RunFrame();

        Assert.Equal(animators[..3], registry.Animators.OrderBy(a => a.Name));
    }
}
