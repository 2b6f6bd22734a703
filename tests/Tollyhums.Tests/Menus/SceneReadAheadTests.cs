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
            hold.Wait(TimeSpan.FromSeconds(10));
        });
        // Two loading screens' workers asking before the timer: one painting, both waiting for it to end.
        Task first = Task.Run(ahead), second = Task.Run(ahead);
        await Task.Delay(150);
        Assert.False(first.IsCompleted || second.IsCompleted, "the read-ahead's paint returned before the pictures were painted");
        hold.Set();
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(10));
        // The timer's second passes: what is painted is not painted again.
        await Task.Delay(1300);
        ahead();
        Assert.Equal(1, painted);
    }
}
