using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Events;
using Game.UI;
using Game.World.Rooms;

namespace Game.World.View;

/// <summary>
/// Moves the game scene's camera rig: one finger drags the view across the base, two fingers pinch to zoom, and the
/// rig's position stays inside a move range that narrows as the view's footprint on the ground grows, so the footprint
/// never reaches past what the start size could see. Other parts glide it to points and zoom it to sizes. Near the
/// widest zoom the dome fades in and the level-demand widgets hide.
/// <para>
/// The brain on the main camera starts in manual mode: the controller copies the rig into the camera after each of its
/// own changes (a manual update), so the camera moves only when the controller says so.
/// </para>
/// </summary>
public sealed class CameraController : ComponentSingletonSuicide<CameraController>, IController
{
    /// <summary>The id of the zoom tweens; a new zoom kills the running one.</summary>
    public const string ZoomTweenId = "ZoomToTargetSize";

    /// <summary>Seconds of a glide to a target point.</summary>
    public const float GlideSeconds = 0.7f;

    /// <summary>Seconds of a zoom tween.</summary>
    public const float ZoomSeconds = 0.5f;

    // Glides and zoom tweens start fast and settle softly on their target, as a hand would move the view.
    private const Ease TweenEase = Ease.OutQuad;
    private const float PinchStep = 0.1f;
    private const float ZoomPerStep = 3f;
    private const float DragFollow = 0.6f;
    private const float DomeFadeFloor = -10f;
    private const float DomeGrey = 0.91f;

#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Move range of the rig's x at the start size (min, max).</summary>
    public Vector2 XRange;

    /// <summary>Move range of the rig's z at the start size (min, max).</summary>
    public Vector2 YRange;

    /// <summary>Orthographic size limits (min, max).</summary>
    public Vector2 CameraSize = new(12f, 20f);

    /// <summary>Drag speed across (x) and along (y) the view.</summary>
    public Vector2 Speed = new(0.4f, 0.4f);

    /// <summary>From which size (x), and over which span of sizes (y), a pinch gains an extra step.</summary>
    public Vector2 SpeedSizeRange = new(20f, 80f);

    /// <summary>The extra pinch step at the start (x) and at the end (y) of that span.</summary>
    public Vector2 SpeedVelocity = new(0f, 30f);

    /// <summary>Orthographic size set at start.</summary>
    public float DefautSize = 10f;

    /// <summary>The rig's root: its transform is moved, its lens size zoomed.</summary>
    public VirtualCamera? MoveRoot;

    /// <summary>Shown near the widest zoom.</summary>
    public Entity? dome;

    /// <summary>The dome's renderer, whose material colour fades.</summary>
    public MeshRenderer? domeMat;

    /// <summary>Size at which the dome is fully opaque.</summary>
    public float domeDisplaySize = 30f;

    /// <summary>Sizes below <see cref="domeDisplaySize"/> over which the dome fades in.</summary>
    public float domeDisplayRange = 2f;
#pragma warning restore CA1051

    private bool isDrag;
    private Vector3 moveForward;
    private Vector3 moveRight;
    private Vector3 lastPos;
    private readonly MyRect mBaseMoveRect = new();
    private readonly MyRect mCurrentAABB = new();
    private readonly MyRect mCurrentMoveRange = new();
    private CameraBrain? mBrain;
    private bool mUseBrain;
    private float lastSize = 10f;
    private bool rangeMeasured;

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    /// <summary>A one-finger drag is in progress.</summary>
    public bool IsDrag => isDrag;

    /// <summary>The rig's forward flattened onto the ground and normalised.</summary>
    public Vector3 MoveForward => moveForward;

    /// <summary>The rig's right flattened onto the ground and normalised.</summary>
    public Vector3 MoveRight => moveRight;

    /// <summary>The move range widened by the start footprint.</summary>
    public MyRect BaseMoveRect => mBaseMoveRect;

    /// <summary>The view's footprint on the ground at the last measurement.</summary>
    public MyRect CurrentAABB => mCurrentAABB;

    /// <summary>The move range of the rig's x and z at the size of the last measurement.</summary>
    public MyRect CurrentMoveRange => mCurrentMoveRange;

    /// <summary>The size before the last <see cref="ZoomToTargetSize"/>.</summary>
    public float LastSize => lastSize;

    /// <summary>Whether the brain follows the rig by itself each late frame (otherwise the controller updates it).</summary>
    public bool UseBrain => mUseBrain;

    /// <summary>The rig's orthographic size now; 0 without a rig.</summary>
    public float CurrentSize => MoveRoot != null ? MoveRoot.OrthographicSize : 0f;

    private CameraBrain? Brain
    {
        get
        {
            if (mBrain == null) mBrain = Camera.Main?.GetComponent<CameraBrain>();
            return mBrain;
        }
    }

    public override void Init()
    {
        mBrain = Camera.Main?.GetComponent<CameraBrain>();
        mUseBrain = false;
        if (mBrain != null) mBrain.UpdateMode = BrainUpdateMode.Manual;
    }

    protected override void Start()
    {
        if (MoveRoot == null) return;
        var rig = MoveRoot.Transform;
        moveForward = Flatten(rig.Forward);
        moveRight = Flatten(rig.Right);
        MoveRoot.OrthographicSize = DefautSize;
        InitMoveRange();
        GetCurrentMoveRange();
        rangeMeasured = true;
    }

    // A desktop window can be resized, which widens or narrows the footprint as a zoom does.
    protected override void OnEnable() => Screen.State.Resized += OnScreenResized;

    protected override void OnDisable()
    {
        if (Host.HasCurrent) Screen.State.Resized -= OnScreenResized;
    }

    protected override void LateUpdate()
    {
        if (MoveRoot == null) return;
        var touches = Input.Touches;

        var step = PinchStepOf(touches);
        var zoomed = step != 0f;
        if (zoomed)
        {
            var size = ZoomedSize(MoveRoot.OrthographicSize, step);
            MoveRoot.OrthographicSize = size;
            UpdateDome(size);
            ManualUpdate();
        }

        if (Input.GetMouseButtonDown(0) && touches.Count == 1 && !IsOverPointerObject(touches[0].Position))
        {
            isDrag = true;
            lastPos = Input.MousePosition;
        }

        var dragged = false;
        if (isDrag)
        {
            if (touches.Count >= 2)
            {
                isDrag = false;
            }
            else
            {
                var pos = Input.MousePosition;
                var delta = pos - lastPos;
                lastPos = pos;
                MoveCore(new Vector2(delta.X, delta.Y));
                dragged = true;
            }
        }

        if (zoomed && !dragged) ReClamp();

        if (Input.GetMouseButtonUp(0)) isDrag = false;
    }

    /// <summary>
    /// The zoom step of this frame's touches: +0.1 when the first two close on each other, -0.1 when they open, 0 else
    /// (a finger standing still gives a dot product of 0, which is neither).
    /// </summary>
    public static float PinchStepOf(IReadOnlyList<Touch> touches)
    {
        if (touches.Count < 2) return 0f;
        var (p0, d0) = (touches[0].Position, touches[0].DeltaPosition);
        var (p1, d1) = (touches[1].Position, touches[1].DeltaPosition);
        var a = Vector2.Dot(p1 - p0, d0);
        var b = Vector2.Dot(p0 - p1, d1);
        if (a > 0 && b > 0) return PinchStep;
        if (a < 0 && b < 0) return -PinchStep;
        return 0f;
    }

    /// <summary>The size one pinch step leads to from <paramref name="size"/>, within <see cref="CameraSize"/>.</summary>
    public float ZoomedSize(float size, float step)
    {
        var next = size + ZoomPerStep * step;
        if (size >= SpeedSizeRange.X)
        {
            var t = SpeedSizeRange.Y == 0 ? 1f : Math.Clamp((size - SpeedSizeRange.X) / SpeedSizeRange.Y, 0f, 1f);
            var extra = SpeedVelocity.X + (SpeedVelocity.Y - SpeedVelocity.X) * t;
            next += step > 0 ? extra : -extra;
        }
        return Math.Clamp(next, CameraSize.X, Math.Max(CameraSize.X, CameraSize.Y));
    }

    /// <summary>Measures the footprint at the size it has now and keeps the rig inside the range that leaves it.</summary>
    private void ReClamp()
    {
        ReSetCurrentAABB();
        GetCurrentMoveRange();
        var p = MoveRoot!.Transform.Position;
        MoveRoot.Transform.Position = new Vector3(ClampX(p.X), p.Y, ClampZ(p.Z));
        ManualUpdate();
    }

    /// <summary>
    /// The window changed size: without a new measurement the range would stay that of the old footprint until the
    /// next zoom, and the view could be dragged past the base's edges, or not up to them.
    /// </summary>
    private void OnScreenResized(int width, int height)
    {
        if (MoveRoot != null && rangeMeasured) ReClamp();
    }

    private void UpdateDome(float size)
    {
        if (dome == null) return;
        if (size >= domeDisplaySize - domeDisplayRange)
        {
            if (!dome.ActiveSelf)
            {
                dome.SetActive(true);
                GetArchitecture().SendEvent(new EnableUIFollowPanel { isShow = false });
            }
            var d = domeDisplaySize - size;
            if (d >= DomeFadeFloor && d <= domeDisplayRange && domeMat != null)
            {
                var alpha = domeDisplayRange == 0 ? 1f : Math.Clamp(1f - d / domeDisplayRange, 0f, 1f);
                domeMat.Material.Color = new Color(DomeGrey, DomeGrey, DomeGrey, alpha);
            }
        }
        else if (dome.ActiveSelf)
        {
            dome.SetActive(false);
            GetArchitecture().SendEvent(new EnableUIFollowPanel { isShow = true });
        }
    }

    /// <summary>
    /// One drag step by a pointer movement in screen pixels (the drag of a clickable scene object calls it too): the
    /// target is scaled by the frame time and the size and kept in the last measured range, and the rig moves 0.6 of
    /// the way there.
    /// </summary>
    public void MoveCore(Vector2 move)
    {
        if (MoveRoot == null) return;
        var t = MoveRoot.Transform;
        var p = t.Position;
        var scale = Host.Current.Time.DeltaTime * MoveRoot.OrthographicSize;
        var shift = (move.Y * moveForward * Speed.Y + move.X * moveRight * Speed.X) * scale;
        var target = new Vector3(ClampX(p.X - shift.X), p.Y - shift.Y, ClampZ(p.Z - shift.Z));
        t.Position = p + DragFollow * (target - p);
        ManualUpdate();
    }

    /// <summary>Glides to a point, first shifted by the main camera's up times <paramref name="yOffset"/> unless that is 0.</summary>
    public void MoveToTargetPos(Vector3 position, float yOffset, Action? callback)
    {
        MoveToTargetPosDo(Offset(position, yOffset), callback);
    }

    /// <summary>The same for a record; the shifted position is written back into it.</summary>
    public void MoveToTargetPos(CameraMoveEvent move)
    {
        ArgumentNullException.ThrowIfNull(move);
        move.Pos = Offset(move.Pos, move.YOffset);
        MoveToTargetPosDo(move.Pos, move.Callback);
    }

    /// <summary>Glides to an equipment of a room.</summary>
    /// <exception cref="KeyNotFoundException">The room or the equipment is not known.</exception>
    public void MoveToTargetPos(int roomId, int index, Action? callback) =>
        MoveToTargetPosDo(RoomListController.GetEquipPosition(roomId, index), callback);

    /// <summary>
    /// Glides the rig over 0.7 s, at its height, to where its forward ray meets <paramref name="position"/> (not kept
    /// in the move range), updating the view on each step; then calls <paramref name="callback"/>.
    /// </summary>
    public void MoveToTargetPosDo(Vector3 position, Action? callback)
    {
        if (MoveRoot == null) return;
        var rig = MoveRoot.Transform;
        var f = rig.Forward;
        Tweening.Kill(rig);
        var end = position - (position.Y - rig.Position.Y) / f.Y * f;
        rig.TweenMove(end, GlideSeconds).SetEase(TweenEase)
            .OnUpdate(ManualUpdate)
            .OnComplete(() =>
            {
                // The last step lands on the end exactly, whatever the rounding of start plus change.
                rig.Position = end;
                ManualUpdate();
                callback?.Invoke();
            });
    }

    /// <summary>
    /// Zooms to a size over 0.5 s and remembers the size it left; nothing when already there. The view follows through
    /// the glide that its callers start beside it.
    /// </summary>
    public void ZoomToTargetSize(float size)
    {
        if (MoveRoot == null || size == MoveRoot.OrthographicSize) return;
        lastSize = MoveRoot.OrthographicSize;
        Tweening.Kill(ZoomTweenId);
        ZoomTween(size, manualUpdate: false);
    }

    /// <summary>
    /// Zooms back to the size before the last <see cref="ZoomToTargetSize"/>, updating the view when asked. A view that
    /// is updated is also kept in the move range of each size it passes: the focus glide before it is not kept in the
    /// range, and zooming back out from an equipment near the edge would otherwise leave most of the screen on empty
    /// desert until the next drag pulled the view back in with a jump.
    /// </summary>
    public void ZoomToLastSize(bool isManualUpdate)
    {
        if (MoveRoot == null) return;
        Tweening.Kill(ZoomTweenId);
        ZoomTween(lastSize, isManualUpdate, keepInRange: isManualUpdate);
    }

    // The dome follows the size on every step as on a pinch: a panel that zooms in from the widest view would
    // otherwise leave the dome over the close view, and the level-demand widgets hidden, until the next pinch.
    private void ZoomTween(float size, bool manualUpdate, bool keepInRange = false)
    {
        var rig = MoveRoot!;
        Action view = keepInRange ? KeepInRange : ManualUpdate;
        void Step()
        {
            UpdateDome(rig.OrthographicSize);
            if (manualUpdate) view();
        }
        Tweening.To(() => rig.OrthographicSize, v => rig.OrthographicSize = v, size, ZoomSeconds)
            .SetId(ZoomTweenId).SetTarget(rig).SetEase(TweenEase)
            .OnUpdate(Step)
            .OnComplete(() =>
            {
                rig.OrthographicSize = size;
                Step();
            });
    }

    // The view is measured after it has taken the rig's new size, as on a pinch frame.
    private void KeepInRange()
    {
        ManualUpdate();
        ReClamp();
    }

    /// <summary>The controller updates the brain by hand after each change (the start-up mode).</summary>
    public void ControllByCameraManager()
    {
        mUseBrain = false;
        if (Brain is { } b) b.UpdateMode = BrainUpdateMode.Manual;
    }

    /// <summary>The brain follows the rig by itself each late frame.</summary>
    public void ControllByCameraSystem()
    {
        mUseBrain = true;
        if (Brain is { } b) b.UpdateMode = BrainUpdateMode.LateUpdate;
    }

    /// <summary>Measures the footprint and widens <see cref="XRange"/> and <see cref="YRange"/> by it.</summary>
    public void InitMoveRange()
    {
        ReSetCurrentAABB();
        var a = mCurrentAABB;
        var c = a.center;
        mBaseMoveRect.xMin = XRange.X + (a.xMin - c.X);
        mBaseMoveRect.xMax = XRange.Y + (a.xMax - c.X);
        mBaseMoveRect.yMin = YRange.X + (a.yMin - c.Y);
        mBaseMoveRect.yMax = YRange.Y + (a.yMax - c.Y);
    }

    /// <summary>The move range at the last measured footprint: the base range narrowed by the footprint on each side.</summary>
    public void GetCurrentMoveRange()
    {
        var a = mCurrentAABB;
        var c = a.center;
        mCurrentMoveRange.xMin = mBaseMoveRect.xMin - (a.xMin - c.X);
        mCurrentMoveRange.xMax = mBaseMoveRect.xMax - (a.xMax - c.X);
        mCurrentMoveRange.yMin = mBaseMoveRect.yMin - (a.yMin - c.Y);
        mCurrentMoveRange.yMax = mBaseMoveRect.yMax - (a.yMax - c.Y);
    }

    /// <summary>Measures the main camera's footprint on the ground: its viewport corners projected along its forward.</summary>
    public void ReSetCurrentAABB()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var f = cam.Transform.Forward;
        var (xMin, xMax, zMin, zMax) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        foreach (var corner in Corners)
        {
            var p = GetXZPanelProjectionPos(cam.ViewportToWorldPoint(corner), f);
            xMin = MathF.Min(xMin, p.X);
            xMax = MathF.Max(xMax, p.X);
            zMin = MathF.Min(zMin, p.Z);
            zMax = MathF.Max(zMax, p.Z);
        }
        var centre = GetXZPanelProjectionPos(cam.Transform.Position, f);
        mCurrentAABB.xMin = xMin;
        mCurrentAABB.xMax = xMax;
        mCurrentAABB.yMin = zMin;
        mCurrentAABB.yMax = zMax;
        mCurrentAABB.center = new Vector2(centre.X, centre.Z);
    }

    /// <summary>Where the line from <paramref name="posWS"/> along <paramref name="dir"/> meets the ground y = 0.</summary>
    public static Vector3 GetXZPanelProjectionPos(Vector3 posWS, Vector3 dir) => posWS + dir * (-posWS.Y / dir.Y);

    private static readonly Vector3[] Corners = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)];

    private float ClampX(float x) => Clamp(x, mCurrentMoveRange.xMin, mCurrentMoveRange.xMax, XRange);

    private float ClampZ(float z) => Clamp(z, mCurrentMoveRange.yMin, mCurrentMoveRange.yMax, YRange);

    // An empty range (the footprint outgrew it) pins the coordinate to the middle of the start range.
    private static float Clamp(float v, float min, float max, Vector2 start)
    {
        if (min >= max) return (start.X + start.Y) / 2f;
        return v < min ? min : v > max ? max : v;
    }

    private Vector3 Offset(Vector3 position, float yOffset)
    {
        if (yOffset == 0) return position;
        var cam = Camera.Main;
        return cam == null ? position : position + cam.Transform.Up * yOffset;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0;
        return v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private static bool IsOverPointerObject(Vector2 screen) =>
        EventSystem.Current is { } events ? events.IsPointerOverGameObject() : WorldPointer.Current.IsOverReceiver(screen);

    private void ManualUpdate()
    {
        if (!mUseBrain) Brain?.ManualUpdate();
    }
}
