using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;
using Game.World.View;

namespace Desktop.Fixtures;

/// <summary>
/// "staff-routine": the game scene at noon with every room open and the studios 104 and 105 staffed (placed as a save
/// restores them, so they walk to work at once). Once they work, five are sent to the toilet: the base's three
/// cabins fill and two wait in line. The probe glides the camera to the toilet room and captures the window as the
/// visitors run there under their bubbles ("bubbles.png", then zoomed out to size 16, "bubbles-far.png") and once all
/// are in a cabin or waiting ("toilet.png"); for
/// each capture it writes each visitor's state, its place on screen and where its bubble or bar shows ("probe.txt":
/// "capture role state x y widget wx wy ww", widget "-" for none, ww the widget's width on screen).
/// </summary>
public static class StaffRoutineFixture
{
    public static bool Build(string outputFolder)
    {
        var index = SceneManager.GetBuildIndex(GameSceneFixture.SceneName);
        if (index < 0) return false;
        GameSceneDressing.OpenEveryRoom((_, _) => 1);
        GameSceneDressing.ChooseAvatar();
        var game = Quorravendel.Interface;
        game.GetModel<UserModel>()!.GameTime.Value = new DateTime(1, 1, 1, 12, 0, 0);
        // No storm comes while the visit is watched.
        game.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = 1e7f;
        if (!SceneManager.LoadFirstScene(index)) return false;
        new Entity("Probe").AddComponent<Probe>().OutputFolder = outputFolder;
        return true;
    }

    private sealed class Probe : Behaviour
    {
        private const int Visitors = 5;

        /// <summary>The camera size of the second bubble capture (the default is 10).</summary>
        private const float FarSize = 16f;

        /// <summary>Frames given to a zoom and the glide beside it: its 0.7 s and a few more.</summary>
        private const int ZoomFrames = 50;

        public string OutputFolder = ".";
        private readonly List<AbstractFsmRole> staff = [];
        private readonly StringBuilder facts = new();
        private bool sent, toiletNoted, done;
        private string? noted;
        private int sentFrame;

        protected override void Update()
        {
            var frame = Host.Current.Time.FrameCount;
            if (frame == 2) Hire();
            if (!sent && staff.Count > 0 && staff.All(r => r.CurrentState == Set(r).Working))
            {
                sent = true;
                sentFrame = frame;
                foreach (var role in staff.Take(Visitors)) Quorravendel.Interface.SendCommand(new RoleGotoToiletCmd(role.GetUid()));
                var toilets = RoomListController.GetRoom<BaseRoomController>(103)!;
                CameraController.Instance!.MoveToTargetPos(toilets.Transform.Position, 0, null);
            }
        }

        protected override void LateUpdate()
        {
            if (done || !sent || RenderWorld.Current.Device is not { } device) return;
            // The screen holds what was drawn after the last late step, so a capture noted then is taken now.
            if (noted is not null)
            {
                Directory.CreateDirectory(OutputFolder);
                File.WriteAllBytes(Path.Combine(OutputFolder, noted + ".png"), PngCodec.Encode(device.CaptureScreen()));
                noted = null;
            }
            if (toiletNoted)
            {
                done = true;
                File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), facts.ToString());
                File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
                return;
            }
            var visitors = staff.Take(Visitors).ToList();
            // The camera's glide is over and the runners show their bubbles; then the same farther out, and back.
            var since = Host.Current.Time.FrameCount - sentFrame;
            var camera = CameraController.Instance!;
            var toilets = RoomListController.GetRoom<BaseRoomController>(103)!.Transform.Position;
            if (since == 50) Note("bubbles", visitors);
            if (since == 51)
            {
                // The view follows a zoom through the glide started beside it, as the game's own zooms do.
                camera.MoveToTargetPos(toilets, 0, null);
                camera.ZoomToTargetSize(FarSize);
            }
            if (since == 51 + ZoomFrames) Note("bubbles-far", visitors);
            if (since == 52 + ZoomFrames) camera.ZoomToLastSize(isManualUpdate: true);
            if (since < 52 + 2 * ZoomFrames) return;
            // Everyone has reached a cabin or the line.
            if (!visitors.All(r => r.CurrentState == Set(r)._toileting || IsWaiting(r))) return;
            toiletNoted = true;
            Note("toilet", visitors);
        }

        /// <summary>Writes the visitors' facts of this frame; the picture of this frame follows in the next late step.</summary>
        private void Note(string name, List<AbstractFsmRole> visitors)
        {
            noted = name;
            foreach (var role in visitors)
            {
                var at = Camera.Main!.WorldToScreenPoint(role.Transform.Position);
                var widget = WidgetOf(role);
                var w = widget is null ? null : UiCamera()?.WorldToScreenPoint(widget.Position);
                facts.Append(CultureInfo.InvariantCulture,
                    $"{name} {role.Entity.Name}#{role.GetUid()} {role.CurrentState!.GetType().Name} {at.X:0} {at.Y:0} {(widget is null ? "-" : widget.Entity.Name)} {w?.X ?? 0:0} {w?.Y ?? 0:0} {ScreenWidth(widget):0}\n");
            }
        }

        private void Hire()
        {
            var staffSystem = Quorravendel.Interface.GetSystem<StaffSystem>();
            foreach (var roomId in new[] { 104, 105 })
            {
                var room = RoomListController.GetRoom<ProjectRoomController>(roomId)!;
                while (room.GetFreeWorkPosIndex(out var equip) is { } slot && room.GetFreeSleepPosIndex() is { } bed)
                {
                    var data = new StaffData
                    {
                        RoleId = "200" + (1 + staff.Count % 4).ToString(CultureInfo.InvariantCulture), RoomId = roomId, EquipId = equip,
                        WorkPosIndex = slot, SleepPosIndex = bed, RoleWorkType = RoleWorkType.InRoom,
                    };
                    if (staffSystem.CreatRoomStaff(data) is { } role) staff.Add(role);
                }
            }
        }

        private static CanToiletingStateArray Set(AbstractFsmRole role) => (CanToiletingStateArray)role.currentStateArray!;

        private static bool IsWaiting(AbstractFsmRole role) => role.CurrentState == Set(role)._gotoToiletQueue && !role.FsmData.QueuingIsMoving;

        /// <summary>The shown bubble or bar that follows the role, found in the follow layer.</summary>
        private static Transform? WidgetOf(AbstractFsmRole role)
        {
            var widget = Entity.FindAll<BaseFollowUI>().Where(w => w.Entity.ActiveInHierarchy && w.FollowObject == role.Transform)
                .OrderBy(w => w is ProgressFollowUI ? 0 : 1).FirstOrDefault();
            return widget?.followRoot != null ? widget.followRoot : widget?.Transform;
        }

        private static Camera? UiCamera() => Entity.Find("UICamera")?.GetComponent<Camera>();

        /// <summary>How wide the widget's box shows on screen, in pixels; 0 for none.</summary>
        private static float ScreenWidth(Transform? widget)
        {
            if (widget is not RectTransform box || UiCamera() is not { } ui) return 0;
            var corners = box.GetWorldCorners();
            return MathF.Abs(ui.WorldToScreenPoint(corners[2]).X - ui.WorldToScreenPoint(corners[0]).X);
        }
    }
}
