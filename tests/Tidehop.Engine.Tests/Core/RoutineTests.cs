/*
 * Tests when routines and deferred work run. Most tests take a host and a live runner from Setup,
 * start one of the runner's routines, step the host by whole frames and compare the runner's
 * Steps. The last two check work handed to the world: actions held until after the first frame,
 * and actions posted from another thread.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Loop;

namespace Tidehop.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The runner has been through one frame when it is returned, so the tests count frames from a
    /// running state. The caller has to dispose the host, hence the using line in each test.
    /// </summary>
    private static (HeadlessHost host, RoutineRunner runner) Setup()
    {
        var host = new HeadlessHost();
        var runner = new RoutineRunner();
        host.Create("runner", runner);
        host.Step();
        return (host, runner);
    }

    [Fact]
    public void A_started_routine_runs_at_once_to_its_first_wait_and_resumes_on_time()
    {
        var (host, runner) = Setup();
        using var _ = host;
        runner.StartRoutine(runner.WaitThenNote(0.5f));
        Assert.Equal(new[] { "begin" }, runner.Steps);
        // 29 frames of 1/60 s make about 0.483 s, just short of the 0.5 s wait.
        host.Step(29);
        Assert.Single(runner.Steps);
        host.Step(1); // 30 frames of 1/60 s
        Assert.Equal("after 0.5", runner.Steps[^1]);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_realtime_waits_go_on()
    {
        var (host, runner) = Setup();
        using var _ = host;
        runner.StartRoutine(runner.WaitThenNote(0.1f));
        runner.StartRoutine(runner.Realtime());
        host.World.Clock.TimeScale = 0f;
        // 120 frames are 2 s, far beyond both waits of 0.1 s, so the missing "after 0.1" is due to
        // the time scale alone.
        host.Step(120);
        Assert.Equal(new[] { "begin", "real" }, runner.Steps);
        host.World.Clock.TimeScale = 1f;
        // Six frames of 1/60 s make up the full 0.1 s, which shows that none of it was used while
        // time stood still.
        host.Step(6);
        Assert.Equal("after 0.1", runner.Steps[^1]);
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits_resume_in_the_right_frames()
    {
        var (host, runner) = Setup();
        using var _ = host;
        runner.StartRoutine(runner.FramesThenNote());
        Assert.Equal(new[] { "f0" }, runner.Steps);
        host.Step();
        // One frame covers both waits: the null wait resumes during it, and the end-of-frame wait
        // begun there ends in the same frame.
        Assert.Equal(new[] { "f0", "f1", "eof" }, runner.Steps);
    }

    [Fact]
    public void Routines_started_by_name_with_an_argument_and_nested_routines_work()
    {
        var (host, runner) = Setup();
        using var _ = host;
        // Found by the method's name, with the float passed as its argument.
        runner.StartRoutine("WaitThenNote", 0.05f);
        runner.StartRoutine(runner.Nested());
        host.Step(10);
        // Both routines run to their first wait at once, giving the first three entries. The waits
        // of 0.05 s and 0.1 s then end after about 3 and 6 frames, well within the 10 stepped, and
        // the outer routine goes on once its inner one is done.
        Assert.Equal(new[] { "begin", "outer", "begin", "after 0.05", "after 0.1", "outer done" }, runner.Steps);
    }

    [Fact]
    public void Routines_end_with_a_stop_a_deactivation_or_a_destruction()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var handle = runner.StartRoutine(runner.WaitThenNote(0.1f));
        Assert.True(handle.IsRunning);
        runner.StopRoutine(handle);
        Assert.False(handle.IsRunning);

        runner.StartRoutine(runner.WaitThenNote(0.1f));
        runner.SceneObject.SetActive(false);
        // Switched back on at once, so the later silence shows that a deactivation ends a routine
        // for good and does not just pause it.
        runner.SceneObject.SetActive(true);
        host.Step(20);
        Assert.DoesNotContain("after 0.1", runner.Steps);

        var h2 = runner.StartRoutine(runner.WaitThenNote(0.1f));
        runner.SceneObject.Destroy();
        host.Step(20);
        Assert.False(h2.IsRunning);
        Assert.DoesNotContain("after 0.1", runner.Steps);
    }

    /// <summary>
    /// Makes the inherited Finish callable, so the test decides when the operation ends.
    /// </summary>
    private sealed class Op : AsyncOperation { public void Complete() => Finish(); }

    [Fact]
    public void A_routine_waiting_on_an_operation_resumes_after_it_finishes()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var op = new Op();
        runner.StartRoutine(runner.Until(op));
        host.Step(5);
        Assert.DoesNotContain("op done", runner.Steps);
        // Completed between two frames; the routine picks it up in the Step that follows.
        op.Complete();
        host.Step();
        Assert.Contains("op done", runner.Steps);
    }

    [Fact]
    public void Work_held_for_after_the_first_frame_runs_in_order_at_the_second_frames_start_and_later_work_at_the_next_start()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var ran = new List<string>();
        int drawn = 0;
        world.Draw = _ => drawn++;
        // The text is put together when the action runs, so it records the frame and the number of
        // draws at that moment.
        world.AfterFirstFrame(() => ran.Add($"a: frame {world.Clock.FrameCount}, drawn {drawn}"));
        world.AfterFirstFrame(() => ran.Add($"b: frame {world.Clock.FrameCount}, drawn {drawn}"));
        host.Step();
        Assert.Empty(ran); // the first frame is drawn without it
        host.Step();
        // The count is 1 in the second frame, and drawn is still 1 because that frame has not been
        // drawn yet.
        Assert.Equal(new[] { "a: frame 1, drawn 1", "b: frame 1, drawn 1" }, ran);

        world.AfterFirstFrame(() => ran.Add($"c: frame {world.Clock.FrameCount}, drawn {drawn}"));
        // Even with the first frame long past, the action is not run inside the call but waits for
        // the next frame.
        Assert.Equal(2, ran.Count);
        host.Step();
        Assert.Equal("c: frame 2, drawn 2", ran[^1]);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        var (host, runner) = Setup();
        using var _ = host;
        int ranOn = -1;
        var thread = new Thread(() => host.World.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        // Joining makes sure the post has happened before the check, so -1 means that Post only
        // queued the work and did not run it on the posting thread.
        thread.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
