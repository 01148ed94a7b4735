using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Foundation.Settings;
using Game.Core;
using Game.Core.Models;
using Game.UI;

namespace Desktop.Fixtures;

/// <summary>
/// "main-panel": the shipped game scene with the start panels its scene driver opens, in the language asked for, once
/// an avatar is chosen. The probe captures the window ("capture.png") and writes the screen rectangles of the top
/// bar's parts and the texts they show ("probe.txt"); then it shows what the panels show in play and captures that too
/// ("effects.png"). "avatar-choice" is the first run: the avatar choice opens over it as well.
/// </summary>
public static class MainPanelFixture
{
    /// <param name="avatarChoice">Also open the first run's avatar choice over the start panels.</param>
    public static bool Build(string outputFolder, SystemLanguage language, bool avatarChoice = false)
    {
        var index = SceneManager.GetBuildIndex(GameSceneFixture.SceneName);
        if (index < 0) return false;
        if (SettingReader.AssetObject is { } settings) settings.Language = language;
        // Without a chosen avatar the scene driver asks for one itself, over the start panels.
        if (!avatarChoice) GameSceneDressing.ChooseAvatar();
        if (!SceneManager.LoadFirstScene(index)) return false;
        var probe = new Entity("Probe").AddComponent<Probe>();
        probe.OutputFolder = outputFolder;
        probe.AvatarChoice = avatarChoice;
        return true;
    }

    /// <summary>
    /// Waits until the panels have opened and settled, then captures and reports; then shows what the panels show in
    /// play (a state bubble and a progress bar over the blocks, the storm countdown, a pay-out, a tip) and captures
    /// that too ("effects.png").
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public const int CaptureFrame = 90;
        public const int EffectsFrame = 126;

        public string OutputFolder { get; set; } = ".";

        public bool AvatarChoice { get; set; }

        private bool captured;
        private bool effects;

        protected override void LateUpdate()
        {
            var frame = Host.Current.Time.FrameCount;
            if (RenderWorld.Current.Device is not { } device) return;
            if (AvatarChoice && frame == CaptureFrame / 2) Quorravendel.Interface.GetSystem<UISystem>().Open<UIPlayerSelectPanel>();
            if (captured && !effects && frame >= EffectsFrame - 6 && frame < EffectsFrame) ShowEffects();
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
            // Zoomed out, the locked rooms' level demands and any construction countdown are in view too.
            if (Engine.CameraRig.VirtualCamera.Active is { } rig) rig.OrthographicSize = 18;
            if (AvatarChoice)
            {
                Quorravendel.Interface.GetSystem<UISystem>().GetPanel<UIPlayerSelectPanel>()?.GotoStep2(1);
                return;
            }
            var game = Quorravendel.Interface;
            var role = new Entity("StandInRole").AddComponent<StandInRole>();
            role.RoleData = new Game.World.Roles.StaffData { Uid = 1, FollowIcon = "sy_bg12" };
            role.Transform.Position = Entity.Find("Room104")!.Transform.Position;
            game.SendEvent(new CreatRoleStateFollowUIData { Role = role, Offset = new Vector3(0, 3, 0), SumTime = 5 });
            game.SendEvent(new CreatProgressFollowUIData
            {
                Obj = Entity.Find("Room105")!.Transform, Offset = new Vector3(0, 3, 0), SumTime = 4, IconName = "sy_bg14", ProgressFollowName = "sy_jdt02",
            });
            game.GetSystem<UISystem>().GetPanel<UIMainPanel>()!.WindstormStartCountDown();
            game.SendEvent(new Game.Core.Events.ShowFlyEarningEvent { earningCount = 12.5f });
            game.GetSystem<UISystem>().Open<UITipsPanel>(Game.Core.Utils.GameUtil.GetLanguage("86"));
            game.SendEvent(new Game.Core.Events.ShowFlyEffectEvent { CurrencyType = CurrencyType.Money, Count = 5 });
            game.SendEvent(new Game.Core.Events.GameLevelUpEffectEvent());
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
