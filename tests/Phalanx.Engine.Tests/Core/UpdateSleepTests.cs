using Phalanx.Engine.Hosting;

namespace Phalanx.Engine.Tests.Core;

/// <summary>
/// Components that put their every-frame update to sleep keep their place in the order: the pass skips them
/// without calling them, and one woken up runs where it always stood.
/// </summary>
public class UpdateSleepTests
{
    private sealed class Sleeper : Component
    {
        public List<string> Journal { get; set; } = new();

        public string Label { get; set; } = "s";

        public Action? OnUpdateAction { get; set; }

        public void SetAwake(bool awake) => WantsUpdate = awake;

        public void SetLateAwake(bool awake) => WantsLateUpdate = awake;

        protected internal override void OnUpdate()
        {
            Journal.Add($"{Label}.update");
            OnUpdateAction?.Invoke();
        }

        protected internal override void OnLateUpdate() => Journal.Add($"{Label}.late");
    }

    private static (HeadlessHost Host, Sleeper[] Sleepers, List<string> Journal) Build(params string[] labels)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var journal = new List<string>();
        var sleepers = labels.Select(label =>
        {
            var s = host.World.CreateObject(label).AddComponent<Sleeper>();
            s.Label = label;
            s.Journal = journal;
            return s;
        }).ToArray();
        host.Step();
        journal.Clear();
        return (host, sleepers, journal);
    }

    [Fact]
    public void ASleepingUpdateIsNotCalledAndWakesInItsPlace()
    {
        var (host, s, journal) = Build("a", "b", "c");
        using var _ = host;
        s[1].SetAwake(false);
        s[2].SetLateAwake(false);
        host.Step();
        Assert.Equal(["a.update", "c.update", "a.late", "b.late"], journal);

        journal.Clear();
        s[1].SetAwake(true);
        s[2].SetLateAwake(true);
        host.Step();
        Assert.Equal(["a.update", "b.update", "c.update", "a.late", "b.late", "c.late"], journal);
    }

    [Theory]
    [InlineData(0, 2, "a.update,b.update,c.update")]
    [InlineData(2, 0, "b.update,c.update")]
    public void OneWokenDuringThePassRunsThisFrameOnlyIfThePassHasNotReachedItYet(int waker, int sleeper, string firstFrame)
    {
        // "a" wakes "c" before the pass reaches it: "c" runs at once. "c" wakes "a", already passed: next frame.
        var (host, s, journal) = Build("a", "b", "c");
        using var _ = host;
        s[sleeper].SetAwake(false);
        s[waker].OnUpdateAction = () => s[sleeper].SetAwake(true);
        host.Step();
        Assert.Equal(firstFrame.Split(','), journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)));

        journal.Clear();
        host.Step();
        Assert.Equal(["a.update", "b.update", "c.update"], journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)));
    }

    [Fact]
    public void AfterEarlierComponentsAreDestroyedWakingStillFindsItsPlace()
    {
        // Destroying compacts the pass; a sleeper's place moves and waking it must reach the moved entry.
        var (host, s, journal) = Build("a", "b", "c", "d");
        using var _ = host;
        s[3].SetAwake(false);
        host.World.Destroy(s[0].SceneObject);
        host.World.Destroy(s[1].SceneObject);
        host.Step();
        journal.Clear();

        s[3].SetAwake(true);
        s[2].SetAwake(false);
        host.Step();
        Assert.Equal(["d.update", "c.late", "d.late"], journal);
    }

    [Fact]
    public void AComponentAddedDuringThePassStartsNextFrameAfterTheOthers()
    {
        var (host, s, journal) = Build("a", "b");
        using var _ = host;
        Sleeper? added = null;
        s[0].OnUpdateAction = () =>
        {
            s[0].OnUpdateAction = null;
            added = host.World.CreateObject("n").AddComponent<Sleeper>();
            added.Label = "n";
            added.Journal = journal;
        };
        s[1].SetAwake(false);
        host.Step();
        Assert.Equal(["a.update", "a.late", "b.late"], journal);

        journal.Clear();
        s[1].SetAwake(true);
        host.Step();
        Assert.Equal(["a.update", "b.update", "n.update", "a.late", "b.late", "n.late"], journal);
    }

    [Fact]
    public void APassLongerThanItsLookAheadRunsTheSameComponentsWhileTheListChangesAhead()
    {
        // The pass reads entries a few places ahead of the running update; what the running update does to
        // those entries (disable, sleep, a destroy that waits for the frame's end) and a list that grows past
        // its room mid-pass must change nothing of who runs and in what order.
        var labels = Enumerable.Range(0, 12).Select(i => ((char)('a' + i)).ToString()).ToArray();
        var (host, s, journal) = Build(labels);
        using var _ = host;
        var added = new List<Sleeper>();
        s[0].OnUpdateAction = () =>
        {
            s[0].OnUpdateAction = null;
            s[5].Enabled = false;
            s[6].SetAwake(false);
            host.World.Destroy(s[7].SceneObject);
            for (var i = 0; i < 70; i++)
            {
                var n = host.World.CreateObject($"n{i}").AddComponent<Sleeper>();
                n.Label = $"n{i}";
                n.Journal = journal;
                added.Add(n);
            }
        };
        host.Step();
        var updates = journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["a", "b", "c", "d", "e", "h", "i", "j", "k", "l"], updates.Select(e => e[..^7]));

        journal.Clear();
        host.Step();
        updates = journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)).ToArray();
        string[] expected = ["a", "b", "c", "d", "e", "i", "j", "k", "l", .. added.Select(n => n.Label)];
        Assert.Equal(expected, updates.Select(e => e[..^7]));
    }
}
