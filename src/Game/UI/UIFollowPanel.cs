using Engine.Core;
using Foundation.Architecture;
using Game.Core.Events;
using Game.Core.Utils;
using Game.World.Roles;

namespace Game.UI;

/// <summary>
/// The layer of the widgets that follow rooms and roles over the world. The world never touches a widget: it sends
/// records, and this panel makes, re-uses, pools and recycles the widgets in answer. State bubbles are keyed by the
/// role's uid, progress bars by their object itself, room widgets by room id.
/// </summary>
public sealed class UIFollowPanel : BasePanel
{
    public const string ResourcesPath = "UI/Blueprint/FollowUI/";
    public const string BuildFollowUIPath = "UIFollowBuildPanel";
    public const string BuildDemandFollowUIPath = "UIFollowBuildDemandPanel";
    public const string RoleStateFollowUIName = "RoleStateFollowUI";
    public const string ProgressFollowUIName = "ProgressFollowUI";

    /// <summary>The atlas of every widget sprite.</summary>
    public const string AtlasName = "FollowUI";

    private readonly Dictionary<int, RoleStateFollowUI> _roleFollows = [];
    private readonly List<RoleStateFollowUI> _roleFollowPool = [];
    private readonly Dictionary<Transform, ProgressFollowUI> _progressFollowUI = new(ReferenceEqualityComparer.Instance);
    private readonly List<ProgressFollowUI> _progressPool = [];
    private readonly Dictionary<int, UIFollowBuildPanel> _buildFollowUI = [];
    private readonly Dictionary<int, UIFollowBuildDemandPanel> _buildDemandFollowUI = [];
    // Whether the camera is near enough for the level-demand bars, as its last word said.
    private bool _demandShown = true;

    /// <summary>Live state bubbles by role uid.</summary>
    public IReadOnlyDictionary<int, RoleStateFollowUI> RoleFollows => _roleFollows;

    /// <summary>Live progress bars by their object.</summary>
    public IReadOnlyDictionary<Transform, ProgressFollowUI> ProgressFollows => _progressFollowUI;

    public IReadOnlyList<RoleStateFollowUI> RoleFollowPool => _roleFollowPool;

    public IReadOnlyList<ProgressFollowUI> ProgressPool => _progressPool;

    /// <summary>Construction countdowns by room id (an entry whose widget has gone counts as absent).</summary>
    public IReadOnlyDictionary<int, UIFollowBuildPanel> BuildFollows => _buildFollowUI;

    /// <summary>Level-demand bars by room id (an entry whose widget has gone counts as absent).</summary>
    public IReadOnlyDictionary<int, UIFollowBuildDemandPanel> BuildDemandFollows => _buildDemandFollowUI;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        this.RegisterEvent<CreatBuildFollowUIData>(CreatBuildFollowUI).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<CreatBuildDemandFollowUIData>(CreatBuildDemandFollowUI).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<CreatRoleStateFollowUIData>(CreatRoleStateFollowUI).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<RecycleRoleStateFollowData>(RecycleRoleStateFollowUI).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<CreatProgressFollowUIData>(CreatProgressFollowUI).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<RecycleProgressFollowUIData>(RecycleProgressFollowUI).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<EnableUIFollowPanel>(EnableUIFollowPanel).UnRegisterWhenEntityDestroyed(this);
    }

    /// <summary>A construction countdown over a room; a room that has one keeps it, with the new record.</summary>
    public void CreatBuildFollowUI(CreatBuildFollowUIData? data)
    {
        if (data is null)
        {
            Log.Error("传递的UI数据为空 CreatBuildFollowUIData");
            return;
        }
        RoomWidget(_buildFollowUI, data.RoomId, BuildFollowUIPath)?.OnInit(data);
    }

    /// <summary>
    /// A level-demand bar over a locked room; a room that has one keeps it, with the new record. Every redraw of a lock
    /// sends the record again, so a bar made or renewed while the camera is zoomed out past the dome stays hidden.
    /// </summary>
    public void CreatBuildDemandFollowUI(CreatBuildDemandFollowUIData? data)
    {
        if (data is null)
        {
            Log.Error("传递的UI数据为空 CreatBuildDemandFollowUIData");
            return;
        }
        var widget = RoomWidget(_buildDemandFollowUI, data.RoomId, BuildDemandFollowUIPath);
        if (widget == null) return;
        widget.OnInit(data);
        if (!_demandShown) widget.Entity.SetActiveFast(false);
    }

    /// <summary>The camera zoomed out past the dome or back: only the level-demand bars hide and show with it.</summary>
    public void EnableUIFollowPanel(EnableUIFollowPanel e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _demandShown = e.isShow;
        foreach (var widget in _buildDemandFollowUI.Values)
            if (widget != null) widget.Entity.SetActiveFast(e.isShow);
    }

    /// <summary>A bubble for a role that has none; a role whose bubble is still up keeps it unchanged.</summary>
    public void CreatRoleStateFollowUI(CreatRoleStateFollowUIData? data)
    {
        if (data?.Role == null)
        {
            Log.Error("传递的UI数据为空 CreatRoleStateFollowUIData");
            return;
        }
        var uid = data.Role.GetUid();
        if (_roleFollows.ContainsKey(uid)) return;
        var widget = Take(_roleFollowPool) ?? Make<RoleStateFollowUI>(RoleStateFollowUIName);
        if (widget == null) return;
        widget.OnInit(data);
        _roleFollows[uid] = widget;
    }

    public void RecycleRoleStateFollowUI(RecycleRoleStateFollowData? data)
    {
        if (data is null || !_roleFollows.Remove(data.Uid, out var widget)) return;
        Return(widget, _roleFollowPool);
    }

    /// <summary>A bar over an object; a bar the object still has is taken back first.</summary>
    public void CreatProgressFollowUI(CreatProgressFollowUIData? data)
    {
        if (data?.Obj == null)
        {
            Log.Error("传递的UI数据为空 CreatProgressFollowUIData");
            return;
        }
        if (_progressFollowUI.Remove(data.Obj, out var old)) Return(old, _progressPool);
        var widget = Take(_progressPool) ?? Make<ProgressFollowUI>(ProgressFollowUIName);
        if (widget == null) return;
        widget.OnInit(data);
        _progressFollowUI[data.Obj] = widget;
    }

    public void RecycleProgressFollowUI(RecycleProgressFollowUIData? data)
    {
        if (data?.Obj is null || !_progressFollowUI.Remove(data.Obj, out var widget)) return;
        Return(widget, _progressPool);
    }

    /// <summary>The front widget of a pool that is still there; destroyed ones are dropped.</summary>
    private static T? Take<T>(List<T> pool) where T : BaseFollowUI
    {
        while (pool.Count > 0)
        {
            var w = pool[0];
            pool.RemoveAt(0);
            if (w != null) return w;
        }
        return null;
    }

    private static void Return<T>(T widget, List<T> pool) where T : BaseFollowUI
    {
        if (widget == null) return;
        widget.Recycle();
        pool.Add(widget);
    }

    /// <summary>The room's live widget of a kind, or a new one stored under the room id.</summary>
    private T? RoomWidget<T>(Dictionary<int, T> widgets, int roomId, string name) where T : BaseFollowUI
    {
        if (widgets.TryGetValue(roomId, out var live) && live != null) return live;
        var made = Make<T>(name);
        if (made != null) widgets[roomId] = made;
        else widgets.Remove(roomId);
        return made;
    }

    private T? Make<T>(string name) where T : BaseFollowUI
    {
        var entity = GameUtil.LoadBlueprint(ResourcesPath + name, Transform);
        if (entity == null) return null;
        if (entity.GetComponent<T>() is { } widget) return widget;
        Log.Error($"UIFollowPanel: the blueprint {name} has no {typeof(T).Name}.");
        EngineObject.Destroy(entity);
        return null;
    }
}
