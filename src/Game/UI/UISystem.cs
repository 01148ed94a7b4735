using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Foundation.Architecture;
using Game.Core.Constants;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>
/// Opens, finds, layers and closes every panel: at most one live panel per class, each on its own canvas with a sort
/// order from its layer, a stack of stacked panels of which only the top one shows, and a touch lock ("UIMark") held
/// while a panel opens or closes. The lock is one on/off state: any unlock releases it.
/// </summary>
public sealed class UISystem : AbstractSystem
{
    /// <summary>The touch lock's own order: above every layer, so it is drawn and hit over all panels.</summary>
    public const int UIMarkSortingOrder = 30000;

    private Dictionary<Type, BasePanel> _allPanel = [];
    private Stack<StackUIData> _stackPanel = new();
    private Dictionary<UILayer, List<int>>? _panelCurrentLayerSort;
    private Transform? _uiRoot;
    private Entity? _uiMark;

    /// <summary>The camera of "UICamera"; the follow widgets place themselves through it.</summary>
    public Camera? UICamera { get; private set; }

    /// <summary>The interface root every panel is a child of.</summary>
    public Transform? UIRoot => _uiRoot;

    /// <summary>Touches are blocked ("UIMark" is active).</summary>
    public bool IsTouchLocked => _uiMark != null && _uiMark.ActiveSelf;

    protected override void OnInit()
    {
        RefreshData();
        RefreshComponent();
    }

    /// <summary>A new empty registry and stack; the sort orders in use are kept.</summary>
    public void RefreshData()
    {
        _allPanel = [];
        _stackPanel = new Stack<StackUIData>();
    }

    /// <summary>Binds the interface root, its touch lock and the interface camera of the current scene.</summary>
    public void RefreshComponent()
    {
        _uiRoot = Entity.Find(G.FixedObjectName.UIRootName)?.Transform;
        if (_uiRoot == null) Log.Error($"UISystem: no \"{G.FixedObjectName.UIRootName}\" in the scene; panels cannot open.");
        _uiMark = _uiRoot?.Find(G.FixedObjectName.UIMarkName)?.Entity;
        if (_uiMark != null) PrepareTouchLock(_uiMark);
        else if (_uiRoot != null) Log.Error($"UISystem: \"{G.FixedObjectName.UIRootName}\" has no child \"{G.FixedObjectName.UIMarkName}\"; touches are never locked.");
        UICamera = Entity.Find(G.FixedObjectName.UICameraName)?.GetComponent<Camera>();
    }

    /// <summary>
    /// Opens the panel of class <typeparamref name="T"/> from its blueprint, or returns the open one unchanged (its data
    /// and callback are then dropped). The callback runs when the open effect has ended. Null when the panel cannot be made.
    /// </summary>
    public T? Open<T>(object? data = null, Action? callback = null) where T : BasePanel
    {
        if (GetPanel<T>() is { } open) return open;
        LockTouch();
        var panel = LoadPanelAndInit<T>(data);
        if (panel is null)
        {
            UnlockTouch();
            return null;
        }
        _allPanel[typeof(T)] = panel;
        var wrapper = UnlockAfter(callback);
        if (panel.isStack)
        {
            OpenStackPanel(data, wrapper, panel);
        }
        else
        {
            panel.Entity.SetActive(true);
            OpenNormalPanel(wrapper, panel);
        }
        return panel;
    }

    /// <summary>The open panel of class <typeparamref name="T"/>, or null.</summary>
    public T? GetPanel<T>() where T : BasePanel => GetPanel<T>(out var panel) ? panel : null;

    public bool GetPanel<T>(out T? panel) where T : BasePanel
    {
        panel = null;
        if (!_allPanel.TryGetValue(typeof(T), out var p)) return false;
        if (p == null)
        {
            // Its scene is gone (a scene load destroys the panels with it): the class is free to open again.
            _allPanel.Remove(typeof(T));
            return false;
        }
        panel = (T)p;
        return true;
    }

    /// <summary>
    /// Closes a panel: it is unregistered and its sort order freed at once; its exit effect plays, then
    /// <paramref name="finishCall"/> runs, the touch lock is released and the panel is destroyed. A panel that is no
    /// longer registered (already closing or closed) is left alone.
    /// </summary>
    public void ClosePanel(BasePanel panel, Action? finishCall)
    {
        if (panel == null || !Unregister(panel)) return;
        RemovePanelLayer(panel);
        LockTouch();
        var wrapper = UnlockAfter(finishCall);
        if (panel.isStack) CloseStackPanel(panel, wrapper);
        else CloseNormalPanel(panel, wrapper);
    }

    public void LockTouch()
    {
        if (_uiMark != null) _uiMark.SetActiveFast(true);
    }

    public void UnlockTouch()
    {
        if (_uiMark != null) _uiMark.SetActiveFast(false);
    }

    private T? LoadPanelAndInit<T>(object? data) where T : BasePanel
    {
        if (_uiRoot == null)
        {
            Log.Error($"UISystem: {typeof(T).Name} cannot open without \"{G.FixedObjectName.UIRootName}\".");
            return null;
        }
        var entity = GameUtil.LoadBlueprint(G.AssetPath.UIBlueprintPath + typeof(T).Name, _uiRoot);
        if (entity == null) return null;
        if (entity.GetComponent<T>() is not { } panel)
        {
            Log.Error($"UISystem: the blueprint of {typeof(T).Name} has no {typeof(T).Name} on its root.");
            EngineObject.DestroyImmediate(entity);
            return null;
        }
        InitPanel(entity, panel, data);
        return panel;
    }

    private void InitPanel(Entity entity, BasePanel panel, object? data)
    {
        InitCanvasSet(entity, panel);
        panel.OnInit(data);
    }

    private void InitCanvasSet(Entity entity, BasePanel panel)
    {
        var canvas = entity.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = GetSortLayer(panel.panelLayer);
        panel.sortingLayer = canvas.SortingOrder;
        entity.GetOrAddComponent<GraphicRaycaster>();
    }

    /// <summary>The next order of a layer: the highest in use plus the interval, taken at once.</summary>
    public int GetSortLayer(UILayer layer)
    {
        _panelCurrentLayerSort ??= new Dictionary<UILayer, List<int>>
        {
            [UILayer.Ground] = [G.UISortInitialValue.GroundStartSort],
            [UILayer.Normal] = [G.UISortInitialValue.NormalStartSort],
            [UILayer.Upper] = [G.UISortInitialValue.UpperStartSort],
            [UILayer.Top] = [G.UISortInitialValue.TopStartSort],
        };
        if (!_panelCurrentLayerSort.TryGetValue(layer, out var list))
        {
            Log.Error($"UISystem: unknown layer {layer}; the panel sorts in Normal.");
            list = _panelCurrentLayerSort[UILayer.Normal];
        }
        var order = list[^1] + G.UISortInitialValue.SortInterval;
        list.Add(order);
        return order;
    }

    private void RemovePanelLayer(BasePanel panel)
    {
        if (_panelCurrentLayerSort is null || !_panelCurrentLayerSort.TryGetValue(panel.panelLayer, out var list)) return;
        // The base order is the first entry and is never a panel's own.
        var i = list.IndexOf(panel.sortingLayer, 1);
        if (i > 0) list.RemoveAt(i);
    }

    private static void OpenNormalPanel(Action callback, BasePanel panel) => panel.OnOpen(callback);

    private void OpenStackPanel(object? data, Action callback, BasePanel panel)
    {
        var entry = new StackUIData { PanelType = panel.GetType(), Panel = panel, CallBack = callback, PanelData = data };
        if (_stackPanel.Count == 0)
        {
            _stackPanel.Push(entry);
            panel.OnOpen(callback);
            return;
        }
        panel.Entity.SetActive(false);
        var below = _stackPanel.Peek().Panel;
        _stackPanel.Push(entry);
        HideStackPanel(below, () =>
        {
            if (panel == null) return;
            panel.Entity.SetActive(true);
            panel.OnOpen(callback);
        });
    }

    private static void HideStackPanel(BasePanel panel, Action callback)
    {
        if (panel == null)
        {
            callback();
            return;
        }
        panel.OnClose(() =>
        {
            if (panel != null) panel.Entity.SetActive(false);
            callback();
        });
    }

    private static void CloseNormalPanel(BasePanel panel, Action callback) => panel.OnClose(() =>
    {
        callback();
        EngineObject.Destroy(panel.Entity);
    });

    private void CloseStackPanel(BasePanel panel, Action callback) => panel.OnClose(() =>
    {
        callback();
        EngineObject.Destroy(panel.Entity);
        // Only the closed panel's own entry goes; the panel below shows again only when the closed one was shown.
        if (RemoveStackEntry(panel) && _stackPanel.Count > 0)
        {
            LockTouch();
            StackUIReOpen();
        }
    });

    /// <summary>Removes the panel's entry; true when it was the top one.</summary>
    private bool RemoveStackEntry(BasePanel panel)
    {
        if (_stackPanel.Count == 0) return false;
        if (ReferenceEquals(_stackPanel.Peek().Panel, panel))
        {
            _stackPanel.Pop();
            return true;
        }
        var kept = _stackPanel.Where(e => !ReferenceEquals(e.Panel, panel)).Reverse().ToArray();
        _stackPanel = new Stack<StackUIData>(kept);
        return false;
    }

    /// <summary>
    /// Shows the top stacked panel again with its open effect and its first open callback. An entry whose panel is no
    /// longer registered is dropped with an error and the next one is tried; with none left the lock is released.
    /// </summary>
    private void StackUIReOpen()
    {
        while (_stackPanel.Count > 0)
        {
            var entry = _stackPanel.Peek();
            if (_allPanel.TryGetValue(entry.PanelType, out var panel) && panel == entry.Panel && panel != null)
            {
                panel.Entity.SetActive(true);
                panel.OnOpen(entry.CallBack);
                return;
            }
            Log.Error("未找到指定UI " + entry.PanelType.Name);
            _stackPanel.Pop();
        }
        UnlockTouch();
    }

    private bool Unregister(BasePanel panel)
    {
        foreach (var (type, p) in _allPanel)
        {
            if (!ReferenceEquals(p, panel)) continue;
            _allPanel.Remove(type);
            return true;
        }
        return false;
    }

    /// <summary>The callback, then the unlock, which runs even when the callback fails.</summary>
    private Action UnlockAfter(Action? callback) => () =>
    {
        try
        {
            callback?.Invoke();
        }
        finally
        {
            UnlockTouch();
        }
    };

    /// <summary>
    /// The lock must cover the screen above every panel and swallow touches: its own sorting canvas above the Top
    /// layer, a ray caster and an invisible full-screen target. What the scene did not give it is added here.
    /// </summary>
    private static void PrepareTouchLock(Entity mark)
    {
        if (mark.Transform is RectTransform rt)
        {
            rt.AnchorMin = System.Numerics.Vector2.Zero;
            rt.AnchorMax = System.Numerics.Vector2.One;
            rt.SizeDelta = System.Numerics.Vector2.Zero;
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        var canvas = mark.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = UIMarkSortingOrder;
        mark.GetOrAddComponent<GraphicRaycaster>();
        if (mark.GetComponent<Graphic>() is null) mark.AddComponent<Image>().Color = Engine.Mathematics.Color.Clear;
    }
}
