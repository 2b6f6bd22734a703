using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

namespace Tollyhums.Engine.Tests.Core;

public sealed class StartupPreparationTests
{
    /// <summary>The window host's preparation: the work runs on another thread, <c>Finish</c> returns only once it has
    /// (so what it registered and built is there for the first scene), and work that throws is logged, not raised.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Runs_on_a_worker_and_is_over_when_finished(bool throws)
    {
        using HeadlessHost host = TestSupport.Host();
        int templateBuilds = 0, prepareThread = -1;
        bool finished = false;
        var preparation = StartupPreparation.Start(rt =>
        {
            prepareThread = Environment.CurrentManagedThreadId;
            Templates.Register("Prepared/Thing", () => { templateBuilds++; return new SceneObject("Thing"); });
            SceneManager.Register("Prepared", () => SceneObject.Instantiate(Resources.Load<SceneObject>("Prepared/Thing")!));
            Resources.Load<SceneObject>("Prepared/Thing");
            if (throws) throw new InvalidOperationException("preparation broke");
            // Slow enough that a finish not waiting for it would return first.
            Thread.Sleep(300);
            finished = true;
        }, host.Runtime);
        preparation.Finish();

        Assert.NotEqual(Environment.CurrentManagedThreadId, prepareThread);
        Assert.Equal(!throws, finished);
        Assert.Equal(throws, host.Log.Contains("Start-up preparation failed", LogLevel.Error));
        SceneManager.LoadScene("Prepared");
        host.Step();
        Assert.NotNull(SceneObject.Find("Thing"));
        // Built once, by the preparation: the scene found it cached.
        Assert.Equal(1, templateBuilds);
        preparation.Finish();
    }
}
