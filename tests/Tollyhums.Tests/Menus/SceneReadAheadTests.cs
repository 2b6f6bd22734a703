/*
 * Exercises SceneReadAhead from two sides: the action returned by PaintSoon, which several callers
 * and a timer may run, and the progress object returned by Start, which counts work picked by a
 * startAhead callback. Both tests hold the work open with a signal of their own, check that
 * nothing reports completion early, then release it and check the end state.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;

namespace Tollyhums.Tests.Menus;

public sealed class SceneReadAheadTests
{
    [Fact]
    public async Task PicturesPaintedSoonArePaintedOnceWhetherTheLoadingScreenOrTheTimerComesFirstAndTheLoadingScreenWaitsForThem()
    {
        int painted = 0;
        using var hold = new ManualResetEventSlim();
        Action ahead = SceneReadAhead.PaintSoon("test " + Guid.NewGuid(), () =>
        {
            Interlocked.Increment(ref painted);
            // The limit keeps this thread from blocking for good if the test fails before setting
            // the signal.
            hold.Wait(TimeSpan.FromSeconds(10));
        });
        // Two loading screens' workers asking before the timer: one painting, both waiting for it to end.
        Task first = Task.Run(ahead), second = Task.Run(ahead);
        // The paint is still held here, so a finished task would mean that its caller did not
        // wait.
        await Task.Delay(150);
        Assert.False(first.IsCompleted || second.IsCompleted, "the read-ahead's paint returned before the pictures were painted");
        hold.Set();
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(10));
        // The timer's second passes: what is painted is not painted again.
        await Task.Delay(1300);
        ahead();
        Assert.Equal(1, painted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task WorkChosenFromTheAppStateIsCountedInTheReadAheadUntilItEndsHoweverItEnds(bool fails)
    {
        using HeadlessHost host = TestSupport.GameHost();
        string scene = "StartAheadProbe " + Guid.NewGuid();
        var painting = new TaskCompletionSource();
        int chosen = 0;
        SceneReadAhead.Register(scene, () => Array.Empty<string>(), startAhead: () =>
        {
            chosen++;
            return painting.Task;
        });
        PictureReadAhead ahead = SceneReadAhead.Start(scene)!;
        Assert.Equal(1, chosen);
        Assert.Equal(1, ahead.Total);
        Assert.False(ahead.IsDone, "the read-ahead was done before the painting it counts");
        if (fails) painting.SetException(new InvalidOperationException("no paint"));
        else painting.SetResult();
        // A faulted task has to reach IsDone as well; it is polled because it may turn true a
        // little after the task ends.
        await WaitFor(() => ahead.IsDone);
        // Nothing chosen: nothing counted.
        SceneReadAhead.Register(scene, () => Array.Empty<string>(), startAhead: () => null);
        Assert.True(SceneReadAhead.Start(scene)!.IsDone);
    }

    private static async Task WaitFor(Func<bool> done)
    {
        // Up to 500 pauses of 10 ms, so about five seconds or more.
        for (int i = 0; i < 500 && !done(); i++) await Task.Delay(10);
        Assert.True(done(), "the read-ahead never counted the work done");
    }
}
