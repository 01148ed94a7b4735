using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Foundation.Settings;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Models;
using Game.UI;

namespace Desktop.Fixtures;

/// <summary>
/// "main-panel": the game's start panels over a scene with the interface objects the panels look up ("UIRoot" with its
/// touch lock "UIMark", "UICamera") and a few blocks standing in for the base, driven by the game's own scene driver.
/// The probe captures the window ("capture.png") and writes the screen rectangles of the top bar's parts and the texts
/// they show ("probe.txt").
/// </summary>
public static class MainPanelFixture
{
    /// <param name="avatarChoice">Also open the first run's avatar choice over the start panels.</param>
    public static void Build(string outputFolder, SystemLanguage language, bool avatarChoice = false)
    {
        if (SettingReader.AssetObject is { } settings) settings.Language = language;

        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 20;
        cam.BackgroundColor = FixtureScenes.Background;
        cam.Transform.Position = new Vector3(0, 20, -20);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        new Entity("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.Transform.LocalScale = new Vector3(6, 1, 6);
        ground.Material.Color = new Color(0.85f, 0.75f, 0.55f);
        for (var i = 0; i < 5; i++)
        {
            var room = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Room" + i);
            room.Transform.Position = new Vector3(-12 + i * 6, 1.5f, 4 - (i % 2) * 8);
            room.Transform.LocalScale = new Vector3(5, 3, 5);
            room.Material.Color = new Color(0.35f + 0.1f * i, 0.55f, 0.7f - 0.08f * i);
        }

        BuildInterfaceRoot();
        new Entity("GameMain").AddComponent<GameMain>();
        var probe = new Entity("Probe").AddComponent<Probe>();
        probe.OutputFolder = outputFolder;
        probe.AvatarChoice = avatarChoice;
    }

    /// <summary>What the panels need of the game scene: the interface camera, the root canvas and its touch lock.</summary>
    private static void BuildInterfaceRoot()
    {
        var cameraEntity = new Entity(G.FixedObjectName.UICameraName);
        cameraEntity.Transform.Position = new Vector3(1000, 0, -10);
        var ui = cameraEntity.AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 5;
        ui.ClearFlags = CameraClearFlags.Depth;
        ui.CullingMask = 1 << CanvasFixture.UILayer;
        ui.Depth = 10;

        // Set up inactive, as a scene file would be: the canvas is placed in front of its camera when it wakes.
        var root = new Entity(G.FixedObjectName.UIRootName, new RectTransform());
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = ui;
        canvas.PlaneDistance = 10;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        root.AddComponent<CanvasScalerMatch>();
        root.AddComponent<GraphicRaycaster>();
        var mark = new Entity(G.FixedObjectName.UIMarkName, new RectTransform());
        mark.Transform.SetParent(root.Transform, worldPositionStays: false);
        mark.SetActive(false);
        root.SetActive(true);
        new Entity("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// Waits until the panels have opened and settled, then captures and reports; then shows what the panels show in
    /// play (a state bubble and a progress bar over the blocks, the storm countdown, a pay-out, a tip) and captures
    /// that too ("effects.png").
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public const int CaptureFrame = 90;
        public const int EffectsFrame = 130;

        public string OutputFolder { get; set; } = ".";

        public bool AvatarChoice { get; set; }

        private bool captured;
        private bool effects;

        protected override void LateUpdate()
        {
            var frame = Host.Current.Time.FrameCount;
            if (RenderWorld.Current.Device is not { } device) return;
            if (AvatarChoice && frame == CaptureFrame / 2) Quorravendel.Interface.GetSystem<UISystem>().Open<UIPlayerSelectPanel>();
            if (captured && !effects && frame >= EffectsFrame - 15 && frame < EffectsFrame) ShowEffects();
            if (captured && effects && frame == EffectsFrame)
            {
                File.WriteAllBytes(Path.Combine(OutputFolder, "effects.png.tmp"), PngCodec.Encode(device.CaptureScreen()));
                File.Move(Path.Combine(OutputFolder, "effects.png.tmp"), Path.Combine(OutputFolder, "effects.png"), overwrite: true);
            }
            if (captured || frame < CaptureFrame) return;
            var panel = Quorravendel.Interface.GetSystem<UISystem>().GetPanel<UIMainPanel>();
            if (panel == null) return;
            captured = true;
            Directory.CreateDirectory(OutputFolder);
            var image = device.CaptureScreen();
            File.WriteAllBytes(Path.Combine(OutputFolder, "capture.png"), PngCodec.Encode(image));
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"screen {image.Width} {image.Height}\n");
            Fact(sb, "topbar", (RectTransform)panel.moneyText!.Transform.Parent!.Parent!);
            Fact(sb, "money", panel.moneyText);
            Fact(sb, "gem", panel.gemText!);
            Fact(sb, "power", panel.powerText!);
            Fact(sb, "time", panel.timeText!);
            Fact(sb, "level", panel.gameLevelText!);
            Fact(sb, "caption", panel.gameLevelText!.Transform.Parent!.Find("Caption")!.GetComponent<MyText>()!);
            Fact(sb, "earning", panel.earningText!);
            var user = Quorravendel.Interface.GetModel<UserModel>()!;
            sb.Append(CultureInfo.InvariantCulture, $"expect {user.Money.Value} {user.Gem.Value} {user.Power.Value}\n");
            File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), sb.ToString());
            File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
        }

        private void ShowEffects()
        {
            effects = true;
            var game = Quorravendel.Interface;
            var role = new Entity("StandInRole").AddComponent<StandInRole>();
            role.RoleData = new Game.World.Roles.StaffData { Uid = 1, FollowIcon = "sy_bg12" };
            role.Transform.Position = Entity.Find("Room1")!.Transform.Position;
            game.SendEvent(new CreatRoleStateFollowUIData { Role = role, Offset = new Vector3(0, 3, 0), SumTime = 5 });
            game.SendEvent(new CreatProgressFollowUIData
            {
                Obj = Entity.Find("Room3")!.Transform, Offset = new Vector3(0, 3, 0), SumTime = 4, IconName = "sy_bg14", ProgressFollowName = "sy_jdt02",
            });
            game.GetSystem<UISystem>().GetPanel<UIMainPanel>()!.WindstormStartCountDown();
            game.SendEvent(new Game.Core.Events.ShowFlyEarningEvent { earningCount = 12.5f });
            game.GetSystem<UISystem>().Open<UITipsPanel>(Game.Core.Utils.GameUtil.GetLanguage("86"));
        }

        private static void Fact(StringBuilder sb, string key, Component c) => Fact(sb, key, (RectTransform)c.Transform, (c as Text)?.Value);

        /// <summary>"key xMin yMin xMax yMax [text]" in screen pixels, y up.</summary>
        private static void Fact(StringBuilder sb, string key, RectTransform rt, string? text = null)
        {
            var corners = rt.GetWorldCorners();
            var a = RectTransformUtility.WorldToScreenPoint(rt, corners[0]);
            var b = RectTransformUtility.WorldToScreenPoint(rt, corners[2]);
            sb.Append(CultureInfo.InvariantCulture, $"{key} {a.X + 0f:0.#} {a.Y + 0f:0.#} {b.X + 0f:0.#} {b.Y + 0f:0.#}");
            if (text is not null) sb.Append(' ').Append(text.Replace(' ', '_'));
            sb.Append('\n');
        }
    }

    /// <summary>A character standing in for a staff member, for the state bubble to follow.</summary>
    private sealed class StandInRole : Game.World.Roles.AbstractFsmRole;
}
