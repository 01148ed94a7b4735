using Engine.Core;
using Engine.Mathematics;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;

namespace Game.Core.Systems;

/// <summary>
/// The economy of the game: contracts of the theatre rooms, the experience and levels of their projects, the pay-out
/// every 30 s of game daytime and the signable-project list. It changes the project record in place and writes it only
/// where signing, ending, a new project level or a contract running out must survive a crash.
/// </summary>
public class ProjectSystem : AbstractSystem, IProjectSystem
{
    /// <summary>Seconds between two pay-outs.</summary>
    private const int TarEarningSpace = 30;

    /// <summary>At most this many intervals are paid for one catch-up: two hours away.</summary>
    private const int MaxCatchUpIntervals = 240;

    private float bossRoomAddition;
    private ProjectModel _model = null!;
    private int curEarningSpace;

    /// <summary>Experience a running contract adds to its project per second.</summary>
    public float ExpAddition { get; set; } = 10;

    /// <summary>Kept for the room moods; nothing fills it yet.</summary>
    public Dictionary<int, int> TheatreMood { get; } = [];

    /// <summary>The Money of one pay-out: the boss-room addition plus the fares of every contract still running.</summary>
    public BindableProperty<float> AllEarning { get; } = new();

    protected override void OnInit()
    {
        _model = this.GetModel<ProjectModel>()!;
        var expBase = GlobalTemplateData.Instance?.Tem("ProjectExpBaseAddition");
        if (expBase is null) Log.Error("GlobalTemplateData has no row \"ProjectExpBaseAddition\"; projects gain 10 experience a second");
        else ExpAddition = (int)expBase.g_num;
        ReCalculateAllContractEarning();
    }

    private Dictionary<int, ProjectContractData> Contracts => _model.ProjectContractDataDic;

    private Dictionary<int, ProjectData> Projects => _model.ProjectDataDic;

    // ---- contracts and projects ----

    /// <summary>Signs a project in a room at the project's current level, replacing the room's earlier contract.</summary>
    public virtual void CommitContract(int mRoomId, int mProjectId)
    {
        var (project, terms) = Rows(mProjectId);
        var level = GetProjectCurLevel(mProjectId);
        Contracts[mRoomId] = new ProjectContractData
        {
            roomId = mRoomId,
            projectId = mProjectId,
            earning = ConfigLists.Ints(terms.Price)[level],
            earningAddition = 0,
            expAddition = 0,
            restTime = new BindableProperty<int>(terms.HireTime),
            isWorking = new BindableProperty<bool>(false),
            workPlaceId = project.WorkRoomId,
        };
        SetProjectData(mProjectId, level);
        var data = Projects[mProjectId];
        if (data.curExp.Value != -1) data.curExp.Value += 0.001f;
        _model.Save();
        ReCalculateAllContractEarning();
    }

    /// <summary>Ends a room's contract; nothing when the room has none.</summary>
    public virtual void DischargeContract(int roomId)
    {
        if (!Contracts.Remove(roomId)) return;
        _model.Save();
        ReCalculateAllContractEarning();
    }

    /// <summary>
    /// Sets a project's level: the first contract holding the project is re-priced (and the pay-out with it), and the
    /// next threshold is read.
    /// At the last level the experience becomes -1 for good and the file is not written.
    /// </summary>
    public virtual void SetProjectData(int id, int level)
    {
        var (_, terms) = Rows(id);
        var expNeed = ConfigLists.Ints(terms.ExpNeed);
        if (Projects.TryGetValue(id, out var data))
        {
            data.level = level;
            var contract = FirstContractOf(id);
            if (contract is not null)
            {
                contract.earning = ConfigLists.Ints(terms.Price)[level];
                // The pay-out must follow the new price at once, not only from the next sign-up or expiry.
                ReCalculateAllContractEarning();
            }
            if (level >= expNeed.Count)
            {
                data.curExp.Value = -1;
                return;
            }
            data.tarExp = expNeed[level];
        }
        else
        {
            // A project whose table gives it no threshold at this level starts at its last level.
            var last = level >= expNeed.Count;
            Projects[id] = new ProjectData
            {
                movieId = id,
                curExp = new BindableProperty<float>(last ? -1 : 0),
                tarExp = last ? 0 : expNeed[level],
                level = level,
            };
        }
        _model.Save();
    }

    /// <summary>Raises a project one level; the project must have been signed before.</summary>
    public virtual void ProjectLevelUp(int movieId) => SetProjectData(movieId, RecordOf(movieId).level + 1);

    /// <summary>A project's level; a project never looked at gets its record at level 0 (written).</summary>
    public virtual int GetProjectCurLevel(int movieId)
    {
        if (!Projects.ContainsKey(movieId)) SetProjectData(movieId, 0);
        return Projects[movieId].level;
    }

    public virtual ProjectData? GetProjectData(int projectId) => Projects.GetValueOrDefault(projectId);

    /// <summary>Experience over threshold; the project must have been signed before.</summary>
    public virtual float GetProjectExpPercent(int movieId)
    {
        var data = RecordOf(movieId);
        return data.curExp.Value / data.tarExp;
    }

    public virtual bool GetRoomHasContract(int roomId) => Contracts.ContainsKey(roomId);

    /// <summary>The project of a room's contract, -1 without one.</summary>
    public virtual int GetRoomContractProjectId(int roomId) => Contracts.TryGetValue(roomId, out var c) ? c.projectId : -1;

    /// <summary>The work place kind of a room's contract, -1 without one.</summary>
    public virtual int GetRoomContractProjectType(int roomId) => Contracts.TryGetValue(roomId, out var c) ? c.workPlaceId : -1;

    /// <summary>A room's earning per pay-out, 0 without a contract.</summary>
    public virtual int GetContractProjectFares(int roomId) =>
        Contracts.TryGetValue(roomId, out var c) ? c.earning + c.earningAddition : 0;

    /// <summary>Seconds a room's contract still runs, -1 without one.</summary>
    public virtual int GetContractLifeTime(int roomId) => Contracts.TryGetValue(roomId, out var c) ? c.restTime.Value : -1;

    /// <summary>
    /// CanSign when no contract holds the project; else, by its first contract: Upgrade once the project's experience
    /// reached its threshold, Timeout once the contract ran out, Signing while it runs.
    /// </summary>
    public virtual int GetContractState(int curProjectId)
    {
        var contract = FirstContractOf(curProjectId);
        if (contract is null) return G.ProjectContractState.CanSign;
        var data = GetProjectData(curProjectId);
        if (data is not null && data.curExp.Value >= data.tarExp) return G.ProjectContractState.Upgrade;
        return contract.restTime.Value <= 0 ? G.ProjectContractState.Timeout : G.ProjectContractState.Signing;
    }

    /// <summary>
    /// The project's state as one room sees it: a timed-out contract of this very project in this room may be signed
    /// again; otherwise a set <paramref name="haveEnoughSeat"/> (set by the list when the room has too few seats)
    /// gives NeedSeat.
    /// </summary>
    public virtual int GetContractStateByRoom(int curRoomId, int projectId, bool haveEnoughSeat)
    {
        var state = GetContractState(projectId);
        if (state == G.ProjectContractState.Timeout && Contracts.TryGetValue(curRoomId, out var own) && own.projectId == projectId)
            return G.ProjectContractState.CanSign;
        return haveEnoughSeat ? G.ProjectContractState.NeedSeat : state;
    }

    /// <summary>The theatre-room controller's equipment bonus for a room's contract; ignored without a contract.</summary>
    public virtual void SetRoomContractAddition(int roomId, int addition)
    {
        if (!Contracts.TryGetValue(roomId, out var contract)) return;
        contract.earningAddition = addition;
        ReCalculateAllContractEarning();
    }

    /// <summary>The boss room's extra earning per pay-out.</summary>
    public virtual void SetBossRoomAddition(int addition)
    {
        bossRoomAddition = addition;
        ReCalculateAllContractEarning();
    }

    /// <summary>Sets <see cref="AllEarning"/> and returns the running contracts' part of it (without the boss room).</summary>
    public virtual float ReCalculateAllContractEarning()
    {
        var sum = 0f;
        foreach (var c in Contracts.Values)
            if (c.restTime.Value > 0) sum += c.earning + c.earningAddition;
        AllEarning.Value = bossRoomAddition + sum;
        return sum;
    }

    // Team queues were planned for the theatre entrances; nothing limits them.
    public virtual bool GetProjectCanQueue(int roomId, bool isTeamA) => true;

    public virtual bool GetProjectCanEnter(int roomId, bool isTeamA) => true;

    public virtual void AddTeamQueueCurNum(int roomId, bool isTeamA, int num)
    {
    }

    // ---- time ----

    /// <summary>The one-second step of the per-second tick.</summary>
    public void UpdateMovieContract() => UpdateMovieContract(1, false);

    /// <summary>
    /// One countdown step of <paramref name="passTime"/> seconds: the list cooldown, the pay-out when an interval
    /// completes (in daytime, or on the first catch-up of the run), then every running contract's experience and rest.
    /// </summary>
    public virtual void UpdateMovieContract(int passTime, bool isOffline)
    {
        if (_model.ListRefreshCooldown.Value > 0) _model.ListRefreshCooldown.Value -= passTime;

        // Summed wide and capped: a catch-up near the int limit (a clock decades off) must not wrap the interval
        // round to a negative that would hold back every later pay-out.
        curEarningSpace = (int)Math.Min((long)curEarningSpace + passTime, TarEarningSpace);
        if (curEarningSpace >= TarEarningSpace)
        {
            // The part above the interval is dropped: a catch-up that completes an interval starts a new one.
            curEarningSpace = 0;
            if (IsDaytimeTime() || isOffline) GetProjectEarning(passTime);
        }

        // Listeners of the events below may sign or end contracts; walk the rooms as they stood and skip any gone since.
        foreach (var roomId in Contracts.Keys.ToArray())
        {
            if (!Contracts.TryGetValue(roomId, out var contract) || contract.restTime.Value <= 0) continue;
            if (!Projects.ContainsKey(contract.projectId)) SetProjectData(contract.projectId, 0);
            var data = Projects[contract.projectId];
            if (data.curExp.Value != -1 && data.curExp.Value < data.tarExp)
            {
                data.curExp.Value += ExpAddition * passTime;
                if (data.curExp.Value >= data.tarExp) this.SendEvent(new RefreshContractSignState { RoomId = contract.roomId });
            }
            contract.restTime.Value -= passTime;
            if (contract.restTime.Value <= 0)
            {
                this.SendEvent(new RefreshContractSignState { RoomId = contract.roomId });
                _model.Save();
                ReCalculateAllContractEarning();
            }
        }
    }

    /// <summary>
    /// One pay-out: a tick pays <see cref="AllEarning"/> once, a catch-up once per whole interval it covers, at most
    /// 240 times.
    /// </summary>
    protected virtual void GetProjectEarning(int passTime)
    {
        var k = passTime <= 1 ? 1 : Math.Clamp(passTime / TarEarningSpace, 0, MaxCatchUpIntervals);
        var amount = k * AllEarning.Value;
        if (amount <= 0) return;
        this.GetSystem<UserDataSystem>().AddCurrency(CurrencyType.Money, (long)amount);
        this.SendEvent(new ShowFlyEarningEvent { earningCount = amount });
    }

    // ---- the signable list ----

    /// <summary>
    /// Draws a new signable list and writes it. The very first list puts the guide project 0 in front.
    /// </summary>
    public virtual void RefreshSignListData()
    {
        var list = _model.SignProjectDataList;
        var before = list.Count;
        // The draw row is chosen for game level 1 whatever the player's level.
        var row = SignListDraw.ChooseRow(ProjectRandomTemplateData.Instance?.Arr() ?? [], 1);
        if (row is null)
        {
            Log.Error($"{SignListDraw.ConfigError}: ProjectRandomTemplateData has no row; the signable list is kept");
            return;
        }
        var projects = ProjectTemplateData.Instance?.Arr() ?? [];
        var ids = SignListDraw.Draw(row, projects, EngineRandom.Source, NewPositionGenerator);
        list.Clear();
        list.AddRange(ids);
        if (before == 0 && list.Count > 0 && !list.Contains(0) && ProjectTemplateData.Instance?.Tem("0") is not null)
            list[0] = 0;
        _model.Save();
    }

    // Seeded from the shared generator, so a seeded game draws the same lists.
    private static RandomSource NewPositionGenerator() => new(EngineRandom.Range(int.MinValue, int.MaxValue));

    // ---- helpers ----

    private bool IsDaytimeTime() => this.GetSystem<TimeSystem>().IsDaytimeTime();

    private ProjectContractData? FirstContractOf(int projectId)
    {
        foreach (var c in Contracts.Values)
            if (c.projectId == projectId) return c;
        return null;
    }

    private ProjectData RecordOf(int movieId) =>
        Projects.GetValueOrDefault(movieId) ?? throw new InvalidOperationException($"Project {movieId} has no record; it was never signed.");

    private static (ProjectTemplate Project, ProjectLevelTemplate Terms) Rows(int projectId)
    {
        var project = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(projectId))
            ?? throw new InvalidDataException($"ProjectTemplateData has no project {projectId}.");
        var terms = ProjectLevelTemplateData.Instance?.Tem(project.LevelId)
            ?? throw new InvalidDataException($"ProjectLevelTemplateData has no level \"{project.LevelId}\" (project {projectId}).");
        return (project, terms);
    }
}
