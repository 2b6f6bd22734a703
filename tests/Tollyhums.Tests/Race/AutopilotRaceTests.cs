/*
 * Plays a race frame by frame in a headless host, feeding pointer input on a schedule, and
 * afterwards compares the recorded moments with the expected timeline. Start and end arrive
 * through static events; the villain's exit, the staging of the finish and the hand-over are
 * noticed by polling objects and log lines. Scene time dates what happens within the race, while
 * elapsed time measures the hand-over, which spans scene changes. The event handlers are attached
 * in the constructor, before the host exists, so the start cannot be missed.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race;

/// <summary>
/// Whole races on the real scene for every bear and difficulty, driven like a child would: the car drives by itself,
/// the jump area is held now and then, and lanes are swiped on a schedule. The race must keep its timeline from the
/// start to the hand-over and collect things on the way.
/// </summary>
public sealed class AutopilotRaceTests : IDisposable
{
    private int _gameEnded;
    /// <summary>
    /// -1 stands for "has not happened", so a race that never starts or ends fails the checks
    /// instead of looking like one at time 0.
    /// </summary>
    private float _startedAt = -1f, _endedAt = -1f;

    public AutopilotRaceTests()
    {
        GameController.GameEndedAction += OnGameEnded;
        RaceEvents.raceStarted += OnRaceStarted;
    }

    public void Dispose()
    {
        // The events are static and outlive this instance, so handlers left attached would go on
        // receiving later races and show up as subscribers in tests that look for leftovers.
        GameController.GameEndedAction -= OnGameEnded;
        RaceEvents.raceStarted -= OnRaceStarted;
        FlowTest.ClearSlots();
    }

    /// <summary>
    /// Counted and not just flagged, so a second firing is caught. Both clocks are stored because
    /// the hand-over is measured after the scene has changed.
    /// </summary>
    private void OnGameEnded() { _gameEnded++; _endedAt = Time.TimeSinceSceneLoad; _endedElapsed = Time.ElapsedTime; }
    private void OnRaceStarted() => _startedAt = Time.TimeSinceSceneLoad;

    public static IEnumerable<object[]> Races()
    {
        foreach (string b in RaceWorldSupport.Bears)
            foreach (string m in RaceWorldSupport.Modes)
                yield return new object[] { b, m };
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void AnAutopilotRaceKeepsTheTimelineAndCollectsOnTheWay(string bear, string mode)
    {
        const float dt = 1f / 30f;
        using HeadlessHost host = RaceWorldSupport.RaceHost(bear, mode, dt);
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        Assert.NotNull(gc);
        BearSelectionModel selected = SettingsBehaviour.sharedInstance!.selectedBear!;
        Assert.Equal(bear, selected.bearType.ToString());
        Assert.Equal(selected.raceDistanceX, gc.raceDistanceX);
        Transform enemy = gc.enemyTransform!;
        KZVehicleController player = gc.playerController!;
        float crossedX = -1f;
        var lanes = new HashSet<int>();

        float villainGoneAt = -1f, stagedAt = -1f, handOverElapsed = -1f;
        Vector3 villainAtStaging = default;
        var w = host.Runtime.ScreenWidth;
        var h = host.Runtime.ScreenHeight;
        var jumpPoint = new Vector2(w * 0.8f, h * 0.4f);
        bool holding = false;
        int swipes = 0;

        // A ceiling of 140 simulated seconds, about 4200 frames. A normal race leaves through the
        // break; one that hangs runs out here and fails the checks below.
        for (int frame = 0; frame < (int)(140f / dt); frame++)
        {
            float t = Time.TimeSinceSceneLoad;
            if (SceneManager.ActiveSceneName == SceneNames.RaceScene)
            {
                // Hold the jump area for a second every four seconds; swipe a lane every seven (up twice, down twice).
                bool wantHold = t > 1f && (t % 4f) < 1f && gc.currentGameState == GameController.GameState.Race;
                if (wantHold && !holding) { host.PointerMove(jumpPoint); host.PointerDown(jumpPoint); holding = true; }
                else if (!wantHold && holding) { host.PointerUp(jumpPoint); holding = false; }
                // Swipes fall due at 7, 14, 21 s and so on, but wait while the jump area is held:
                // at 28 s a hold is just starting, so that swipe comes at about 29 s.
                if (!holding && t > 2f && (int)(t / 7f) > swipes && gc.currentGameState == GameController.GameState.Race)
                {
                    swipes++;
                    float dir = SwipePattern[(swipes - 1) % SwipePattern.Length];
                    // A vertical drag of 120 pixels at a fifth of the screen's width, well away
                    // from the jump point at four fifths.
                    host.Drag(new Vector2(w * 0.2f, h * 0.5f - dir * 60f), new Vector2(w * 0.2f, h * 0.5f + dir * 60f), 4);
                }
                lanes.Add(player.LaneIndex);
                // Compares by enum order, so RaceEnd and any state declared after it count as
                // finished. Only the first such frame is kept.
                if (crossedX < 0f && gc.currentGameState >= GameController.GameState.RaceEnd) crossedX = player.Transform.LocalPosition.X;
                if (villainGoneAt < 0f && !enemy.SceneObject.ActiveSelf) villainGoneAt = t;
                if (stagedAt < 0f && host.Log.Lines.Any(l => l.Message == "GameController: finish staged"))
                {
                    stagedAt = t;
                    // Kept at the frame the log line is first seen, because the villain may move
                    // on afterwards.
                    villainAtStaging = enemy.LocalPosition;
                }
            }
            if (SceneManager.ActiveSceneName == SceneNames.RaceEndScene) break;
            host.Step();
            if (handOverElapsed < 0f && host.Log.Lines.Any(l => l.Message.StartsWith(HandOver, StringComparison.Ordinal)))
                handOverElapsed = Time.ElapsedTime;
        }

        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        Assert.InRange(_startedAt, 0.5f - 1e-3f, 0.5f + dt + 1e-3f);
        // 20 s after the start at 0.5 s. Two frames of slack are allowed because the exit is only
        // noticed when the loop polls: at 1/30 s a frame the upper limit is about 20.57 s.
        Assert.InRange(villainGoneAt, 20.5f - 1e-3f, 20.5f + 2 * dt + 1e-3f);
        Assert.True(stagedAt > villainGoneAt, "the finish is staged after the villain left");
        // The staging place is 300 units past the finish; the further 30 allow for movement before
        // the loop notices the log line.
        Assert.InRange(villainAtStaging.X, selected.raceDistanceX + 300f - 1f, selected.raceDistanceX + 330f);
        Assert.Equal(1, _gameEnded);
        Assert.True(_endedAt > stagedAt);
        Assert.InRange(crossedX, selected.raceDistanceX, selected.raceDistanceX + 60f);
        Assert.True(swipes >= 4, $"only {swipes} lane swipes happened");
        Assert.True(lanes.Count >= 3, $"the swipes reached only lanes {string.Join(",", lanes)}");

        // The hand-over: through the loading scene to the race-end scene, 10 s of scaled time after the game end.
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith(HandOver, StringComparison.Ordinal));
        Assert.Single(host.Log.Lines, l => l.Message == "GameController: game ended");
        Assert.Equal(SceneNames.RaceEndScene, SceneManager.ActiveSceneName);
        Assert.InRange(handOverElapsed - _endedElapsed, GameController.GameEndWait - 1e-3f, GameController.GameEndWait + dt + 1e-3f);

        PickupObjectsController pickups = PickupObjectsController.sharedInstance!;
        Assert.True(pickups.starsCount >= 10, $"{bear} {mode}: only {pickups.starsCount} stars collected");
        int treats = 0;
        // Only the kinds this bear collects are summed. Stars are left out because they have their
        // own counter, checked above.
        foreach (CollectableObjectType k in selected.collectableObjectTypes)
            if (!PickupObjectsController.IsStar(k)) treats += pickups.CountOf(k);
        Assert.True(treats >= 3, $"{bear} {mode}: only {treats} treats collected");
    }

    /// <summary>Up, up, down, down, down, up: from the start lane every lane is visited.</summary>
    private static readonly float[] SwipePattern = { 1f, 1f, -1f, -1f, -1f, 1f };

    private const string HandOver = "Hand-over (race over): RaceScene -> LoadingScene -> RaceEndScene";
    private float _endedElapsed;
}
