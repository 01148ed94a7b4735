using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweens;
using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;
using TestSupport;

namespace Game.Tests.Soak;

/// <summary>
/// The shipped game from an empty data folder on a test host whose device clock runs with its frames, so "now" moves
/// as the game plays. It plays whole seconds, quits and starts again over the same folder (cleanly, through the
/// host's shut-down, or as a killed process that saved only what it wrote along the way), and goes away for hours.
/// </summary>
internal sealed class SoakWorld : IDisposable
{
    private static readonly DateTime WallStart = new(2026, 3, 2, 7, 0, 0, DateTimeKind.Utc);

    private static readonly string[] SaveNames = ["s_user", "s_project", "s_room", "s_roleSave", "s_scene", "s_windstormSave"];

    // Seconds of the device clock that earlier processes and absences used up.
    private double clockOffset;

    private readonly int seed;

    public SoakWorld(string testFile, int seed)
    {
        this.seed = seed;
        Host = new TestHost(GameModule.WithDependencies, TestContent.Shipped, step: 1.0 / 32, testFile: testFile);
        EngineRandom.InitState(seed);
        InstallDeviceClock();
    }

    public TestHost Host { get; }

    /// <summary>Seconds played in all processes together.</summary>
    public double Played { get; private set; }

    /// <summary>Processes started, the first included.</summary>
    public int Runs { get; private set; } = 1;

    private static Quorravendel Game => Quorravendel.Interface;

    public static TimeSystem Clock => Game.GetSystem<TimeSystem>();

    /// <summary>A first start: the avatar is chosen as the avatar panel chooses it, and the game scene loads.</summary>
    public void Start()
    {
        LoadGame();
        var choice = Game.GetSystem<UISystem>().GetPanel<UIPlayerSelectPanel>();
        Assert.NotNull(choice);
        choice.nameText!.Text = "Soak";
        choice.Confirm();
        Host.RunFrame();
        Assert.NotNull(Game.GetSystem<BossSystem>().Boss);
    }

    /// <summary>One real second of frames.</summary>
    public void PlaySecond()
    {
        var frames = (int)Math.Round(1 / Host.FrameStep);
        Host.RunFrames(frames);
        Played += frames * Host.FrameStep;
    }

    /// <summary>
    /// The player closes the game: the host shuts down (every save written), a new process reads the files, and
    /// writing them straight back before the scene loads gives the same bytes, that is the state was restored whole.
    /// </summary>
    public List<string> Quit()
    {
        Host.Host.ShutDown();
        return StartAgain();
    }

    /// <summary>The process is killed: nothing more is written, and the next start reads what was written along the way.</summary>
    public List<string> Kill() => StartAgain();

    private List<string> StartAgain()
    {
        var written = SaveFiles();
        NewProcess();
        var faults = DecodeAll();
        faults.AddRange(ReadBack(written));
        LoadGame();
        return faults;
    }

    /// <summary>The new process's records, written straight back before the scene loads, give the bytes it read.</summary>
    private static List<string> ReadBack(Dictionary<string, byte[]> written)
    {
        _ = Game;
        GameUtil.SaveAllGameData();
        var again = SaveFiles();
        return [.. SaveNames.Where(n => written[n].Length > 0 && !written[n].AsSpan().SequenceEqual(again[n]))
            .Select(n => $"{n} does not read back as it was written ({written[n].Length} bytes, {again[n].Length} after)")];
    }

    /// <summary>The player leaves the game for <paramref name="hours"/> and comes back.</summary>
    public void GoAway(double hours)
    {
        Host.Host.SetFocus(false);
        Host.Host.SetPaused(true);
        clockOffset += hours * 3600;
        Host.Host.SetPaused(false);
        Host.Host.SetFocus(true);
    }

    /// <summary>Sizes of what might grow without end: every entity in the scenes, tweens, routines, timer tasks, event listeners.</summary>
    public Dictionary<string, int> Sizes()
    {
        var sizes = new Dictionary<string, int>
        {
            ["entities"] = Host.Host.Scenes.AllWithPersistent().SelectMany(s => s.RootEntities).Sum(e => Count(e.Transform)),
            // The sleep effect comes and goes with sleep, and at 07:30 a worker the storm trapped at night lies awake.
            ["role entities"] = Game.GetSystem<StaffSystem>().AllStaff.Where(r => r != null).Sum(r => Count(r.Transform) - Effect(r)),
            ["effect entities"] = Game.GetSystem<StaffSystem>().AllStaff.Where(r => r != null).Sum(Effect),
            // The boss digs at night too: at 07:30 it may hold a shovel, or a worker it carries.
            ["boss entities"] = Game.GetSystem<BossSystem>().Boss is { } boss && boss != null ? CountBoss(boss.Transform) : 0,
            // Those that show a progress bar at any hour: the boss digging, a rescued worker recovering.
            ["bars due"] = (Game.GetSystem<BossSystem>().Boss?.CurrentState is AbstractDigState ? 1 : 0)
                + Game.GetSystem<StaffSystem>().AllStaff.Count(r => r != null && r.CurrentState is RecoverState),
            ["room entities"] = RoomListController.Instance is { } rooms ? Count(rooms.Transform) : 0,
            ["interface entities"] = Entity.Find("UIRoot") is { } ui ? Count(ui.Transform) : 0,
            ["staff"] = Game.GetSystem<StaffSystem>().AllStaff.Count(),
            ["tweens"] = TweenEngine.Of(Host.Host).ActiveCount,
            ["routines"] = Host.Host.Routines.Count,
            ["timer tasks"] = Game.GetSystem<TimerSystem>().PendingCount,
            ["event listeners"] = SoakProbe.EventListeners(Game).Values.Sum(),
            ["trap list"] = SoakProbe.TrappedList(Game.GetSystem<WindstormSystem>()).Count,
        };
        if (Game.GetSystem<UISystem>().GetPanel<UIFollowPanel>() is { } follow)
        {
            BaseFollowUI?[] widgets = [.. follow.RoleFollows.Values, .. follow.RoleFollowPool, .. follow.ProgressFollows.Values, .. follow.ProgressPool,
                .. follow.BuildFollows.Values, .. follow.BuildDemandFollows.Values];
            sizes["widget entities"] = widgets.Where(w => w != null).Sum(w => Count(w!.Transform));
            sizes["bubbles"] = follow.RoleFollows.Count;
            sizes["pooled bubbles"] = follow.RoleFollowPool.Count;
            sizes["bars"] = follow.ProgressFollows.Count;
            sizes["pooled bars"] = follow.ProgressPool.Count;
        }
        return sizes;

        static int Count(Transform t) => 1 + t.Children.Sum(Count);
        // A worker the boss carries is counted with the staff.
        static int CountBoss(Transform t) => 1 + t.Children.Where(c => c.Entity.GetComponent<AbstractFsmRole>() == null).Sum(CountBoss);
        static int Effect(AbstractFsmRole r) => r.FsmData.Particle is { } p && p != null ? Count(p.Transform) : 0;
    }

    private void LoadGame()
    {
        Assert.True(SceneManager.LoadFirstScene(SceneManager.GetBuildIndex("GameScene")));
        Host.RunFrame();
    }

    private void NewProcess()
    {
        clockOffset += Host.Clock.Now;
        Host.Restart();
        InstallDeviceClock();
        Runs++;
        // Each process draws from a generator of its own, seeded by its number, so a run can be played again.
        EngineRandom.InitState(seed + Runs);
    }

    private void InstallDeviceClock()
    {
        DeviceClock.TimeZone = TimeZoneInfo.Utc;
        DeviceClock.UtcSource = () => WallStart.AddSeconds(clockOffset + Host.Clock.Now);
    }

    private static Dictionary<string, byte[]> SaveFiles() =>
        SaveNames.ToDictionary(n => n, n => File.Exists(Path(n)) ? File.ReadAllBytes(Path(n)) : []);

    /// <summary>Every save file present decodes with the standard decoder.</summary>
    private static List<string> DecodeAll()
    {
        var faults = new List<string>();
        foreach (var name in SaveNames)
        {
            if (!File.Exists(Path(name)) || new FileInfo(Path(name)).Length == 0) continue;
            try
            {
                using var stream = File.OpenRead(Path(name));
                if (NrbfDecoder.Decode(stream) is not ClassRecord) faults.Add($"{name} does not hold a class record");
            }
            catch (Exception ex) when (ex is SerializationException or NotSupportedException or DecoderFallbackException or IOException)
            {
                faults.Add($"{name} does not decode: {ex.Message}");
            }
        }
        return faults;
    }

    private static string Path(string name) => ArchiveManager.RootPath + name + ".dat";

    public void Dispose() => Host.Dispose();
}
