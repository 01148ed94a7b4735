using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Base of the widgets that hang over things in the world: each late frame it puts itself on the interface canvas where
/// its object (plus an offset) shows through the world camera, and scales its inner node with the camera's zoom.
/// Rules for subclasses:
/// - Read the record in <see cref="InitData"/> (call the base first) and set <see cref="FollowObject"/> there.
/// - Keep per-frame work in <see cref="RefreshUI"/>; a late step of your own calls the base step first and stops when
///   the widget is no longer <see cref="IsInit"/>.
/// - A widget whose object is gone goes through <see cref="OnTargetLost"/>; pooled kinds hand themselves back there.
/// </summary>
public abstract class BaseFollowUI : Behaviour, IController
{
    /// <summary>Units in front of the interface camera the widgets are placed at (the canvas's own plane).</summary>
    public const float UIDepth = 10f;

    /// <summary>The zoom must move by more than this before the widget is rescaled.</summary>
    public const float ScaleThreshold = 0.1f;

#pragma warning disable CA1051 // Blueprint settings and the followed object, named as the blueprints name them.
    /// <summary>The inner node that is offset and scaled with the zoom.</summary>
    public RectTransform? followRoot;

    /// <summary>The world camera's size at which the widget has its blueprint size.</summary>
    public float baseScale = 20f;

    public RectTransform? animNote;

    /// <summary>The world camera; the main camera when the blueprint names none.</summary>
    public Camera? _camera;

    [NonSerialized]
    public object? FollowData;

    [NonSerialized]
    public Transform? FollowObject;

    [NonSerialized]
    public Vector3 FollowOffset;

    [NonSerialized]
    public bool IsInit;
#pragma warning restore CA1051

    private Vector3 _baseOffset;
    private float _scale = -1f;
    private float zoomScale = 1f;
    private float openScale = 1f;
    private bool activated;

    public virtual IArchitecture GetArchitecture() => Quorravendel.Interface;

    /// <summary>Takes the record, goes live and active, plays its open effect, and is placed at once (not a frame late).</summary>
    public void OnInit(object? data)
    {
        InitData(data);
        IsInit = true;
        OnPlayOpenEffect();
        Entity.SetActive(true);
        FirstActivation();
        FollowStep();
    }

    public virtual void InitData(object? data) => FollowData = data;

    public virtual void OnPlayOpenEffect()
    {
    }

    /// <summary>Back to rest: not live, hidden, following nothing.</summary>
    public virtual void Recycle()
    {
        IsInit = false;
        Entity.SetActive(false);
        FollowObject = null;
    }

    protected override void Start() => FirstActivation();

    protected override void LateUpdate()
    {
        if (IsInit) FollowStep();
    }

    /// <summary>The object is gone: the widget rests. Pooled kinds override this to go back to their pool.</summary>
    protected virtual void OnTargetLost() => Recycle();

    /// <summary>Follows for one frame; false when the object was gone and the widget stopped.</summary>
    protected bool FollowStep()
    {
        if (FollowObject == null)
        {
            OnTargetLost();
            return false;
        }
        SetFollowUIWorldPos();
        SetFollowUIScale();
        RefreshUI();
        return true;
    }

    public virtual void SetFollowUIWorldPos()
    {
        var ui = this.GetSystem<UISystem>().UICamera;
        if (_camera == null || ui == null || FollowObject == null) return;
        var s = _camera.WorldToScreenPoint(FollowObject.Position + FollowOffset);
        Transform.Position = ui.ScreenToWorldPoint(new Vector3(s.X, s.Y, UIDepth));
    }

    public virtual void SetFollowUIScale()
    {
        if (followRoot == null || _camera == null) return;
        var size = _camera.OrthographicSize;
        if (MathF.Abs(size - _scale) <= ScaleThreshold || size <= 0) return;
        var c = baseScale / size;
        followRoot.AnchoredPosition = new Vector2(c * _baseOffset.X, c * _baseOffset.Y);
        zoomScale = c;
        followRoot.LocalScale = new Vector3(animNote == followRoot ? c * openScale : c);
        _scale = size;
    }

    /// <summary>
    /// Sets the open effect's scale of <see cref="animNote"/>. When that node is also the zoom-scaled one, the effect
    /// multiplies the zoom instead of replacing it, so a widget that has opened keeps the size of the zoom.
    /// </summary>
    protected void SetOpenScale(float scale)
    {
        openScale = scale;
        if (animNote == null) return;
        animNote.LocalScale = new Vector3(animNote == followRoot ? zoomScale * scale : scale);
    }

    public virtual void RefreshUI()
    {
    }

    private void FirstActivation()
    {
        if (activated) return;
        activated = true;
        if (_camera == null) _camera = Camera.Main;
        if (followRoot != null) _baseOffset = new Vector3(followRoot.AnchoredPosition, 0f);
        SetFollowUIScale();
    }
}
