/*
 * Runs a fixed timetable over the live game scene: Build prepares settings, loads the scene and
 * leaves a Probe behind, whose LateUpdate does the rest. The frame count alone picks the step, and
 * each step has one frame that sends its commands and a later one that captures the result. Steps
 * run in table order, and some build on panels or a contract left by the step before. Text
 * rectangles gather in one buffer across the steps and reach the disk after the last picture.
 */
using System.Globalization;
using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Foundation.Architecture;
using Foundation.Settings;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Systems;
using Game.UI;

namespace Desktop.Fixtures;

/// <summary>
/// "room-panel": the shipped game scene with the room, building and contract panels opened one after another, in the
/// language asked for; each is captured once it has settled ("room-panel.png", "project-list.png", then
/// "project-detail.png", "build-room.png", "power-room.png", "contract-room.png", "end-contract.png"), and the screen
/// rectangles of the texts the window test checks go to "probe.txt".
/// </summary>
public static class RoomPanelFixture
{
    public const int TheatreRoom = 104;
    public const int LockedTheatre = 105;

    /// <summary>
    /// Returns false when the scene is not in the build list or does not load; the probe is added
    /// only after a successful load.
    /// </summary>
    public static bool Build(string outputFolder, SystemLanguage language)
    {
        var index = SceneManager.GetBuildIndex(GameSceneFixture.SceneName);
        if (index < 0) return false;
        if (SettingReader.AssetObject is { } settings) settings.Language = language;
        // With no avatar chosen the scene driver would open its own avatar choice over the panels
        // to be captured.
        GameSceneDressing.ChooseAvatar();
        if (!SceneManager.LoadFirstScene(index)) return false;
        new Entity("Probe").AddComponent<Probe>().OutputFolder = outputFolder;
        return true;
    }

    /// <summary>Each step opens its panels, waits for them to settle and captures the window.</summary>
    private sealed class Probe : Behaviour
    {
        private const int FirstFrame = 60;
        /// <summary>
        /// Step i opens at frame 60 + 45 * i and is captured 44 frames later: step 0 at 60 and 104,
        /// the seventh at 330 and 374.
        /// </summary>
        private const int FramesPerStep = 45;

        /// <summary>
        /// Order matters: the list and detail steps close nothing, so they open with the earlier
        /// panels still there, while steps that need a clear view call CloseAll first.
        /// </summary>
        private static readonly (string Capture, Action Open)[] Steps =
        [
            ("room-panel", () => Send(new OpenUIRoomPanelCmd(TheatreRoom, 0))),
            ("project-list", () => Send(new OpenUIProjectListCmd(TheatreRoom))),
            ("project-detail", () => Send(new OpenUIProjectDetailCmd(TheatreRoom, 0))),
            ("build-room", () =>
            {
                CloseAll();
                Send(new OpenUIBuildRoomPanel(LockedTheatre));
            }),
            ("power-room", () =>
            {
                CloseAll();
                Send(new OpenUIRoomPanelCmd(UIRoomPanel.PowerRoomId, UIRoomPanel.GeneratorId));
            }),
            ("contract-room", () =>
            {
                CloseAll();
                // The contract must exist before the room panel opens on it, and the end-contract
                // step relies on the same one.
                Quorravendel.Interface.GetSystem<ProjectSystem>().CommitContract(TheatreRoom, 0);
                Send(new OpenUIRoomPanelCmd(TheatreRoom, 1));
            }),
            ("end-contract", () => Send(new OpenUIProjectDisContractCmd(TheatreRoom, 0))),
        ];

        private readonly StringBuilder facts = new();

        public string OutputFolder { get; set; } = ".";

        protected override void LateUpdate()
        {
            if (RenderWorld.Current.Device is not { } device) return;
            var step = Host.Current.Time.FrameCount - FirstFrame;
            // The test for negative steps also protects the index: at frame 15 the step is -45,
            // whose remainder is 0, and Steps[-1] would throw.
            if (step < 0 || step % FramesPerStep != 0 && step % FramesPerStep != FramesPerStep - 1) return;
            var i = step / FramesPerStep;
            if (i >= Steps.Length) return;
            if (step % FramesPerStep == 0)
            {
                Steps[i].Open();
                return;
            }
            Directory.CreateDirectory(OutputFolder);
            var image = device.CaptureScreen();
            // The window size goes in once, ahead of the rectangles that are measured against it.
            if (i == 0) facts.Append(CultureInfo.InvariantCulture, $"screen {image.Width} {image.Height}\n");
            Report(Steps[i].Capture);
            Write(Steps[i].Capture + ".png", PngCodec.Encode(image));
            // Written after the last picture, so once probe.txt from this run appears, the
            // captures are on disk too.
            if (i == Steps.Length - 1) Write("probe.txt", Encoding.UTF8.GetBytes(facts.ToString()));
        }

        /// <summary>"key xMin yMin xMax yMax text" in screen pixels, y up, of the texts the test reads.</summary>
        private void Report(string capture)
        {
            var ui = Quorravendel.Interface.GetSystem<UISystem>();
            // Captures without a case here add no facts, and neither does a listed one whose panel
            // is not open.
            switch (capture)
            {
                case "room-panel" when ui.GetPanel<UIRoomPanel>() is { } room:
                    Fact("room-name", room.topPanel!.Find("Text_ItemName")!);
                    Fact("sign-button", room.movieImportBtn!.Transform.GetChild(0));
                    Fact("equipment-name", room.facilityPanel!.Find("FacilityPanel/Text_Name")!);
                    Fact("upgrade-cost", room.facilityButtonRoot!.Find("Text_Cost")!);
                    break;
                case "project-list" when ui.GetPanel<UIProjectList>() is { } list:
                    // Keys keep the child index, so hidden cards leave gaps: with cards 0 and 2
                    // active the keys are card-name-0 and card-name-2.
                    for (var c = 0; c < list.CompanyListRoot!.ChildCount; c++)
                        if (list.CompanyListRoot.GetChild(c).Entity.ActiveSelf) Fact("card-name-" + c, list.CompanyListRoot.GetChild(c).Find("Name")!);
                    Fact("refresh", list.RefreshBtn!.Transform);
                    break;
            }
        }

        private void Fact(string key, Transform t)
        {
            var rt = (RectTransform)t;
            var corners = rt.GetWorldCorners();
            var a = RectTransformUtility.WorldToScreenPoint(rt, corners[0]);
            var b = RectTransformUtility.WorldToScreenPoint(rt, corners[2]);
            // Spaces become underscores so that the text stays a single field of the line; an
            // entity without a Text gives "-".
            var text = t.Entity.GetComponent<Text>()?.Value.Replace(' ', '_') ?? "-";
            // Adding 0f turns a negative zero into plain zero, which would otherwise print as
            // "-0".
            facts.Append(CultureInfo.InvariantCulture, $"{key} {a.X + 0f:0.#} {a.Y + 0f:0.#} {b.X + 0f:0.#} {b.Y + 0f:0.#} {text}\n");
        }

        /// <summary>
        /// Writes beside the target and then renames, so a reader waiting for the file does not
        /// meet it half written.
        /// </summary>
        private void Write(string name, byte[] bytes)
        {
            var path = Path.Combine(OutputFolder, name);
            File.WriteAllBytes(path + ".tmp", bytes);
            File.Move(path + ".tmp", path, overwrite: true);
        }

        private static void Send(AbstractCommand command) => Quorravendel.Interface.SendCommand(command);

        private static void CloseAll()
        {
            var ui = Quorravendel.Interface.GetSystem<UISystem>();
            // Goes from the detail panel back to the room panel, the reverse of the order in which
            // the steps open them; panels that are not open come back null and are skipped.
            foreach (var panel in new BasePanel?[] { ui.GetPanel<UIProjectDetail>(), ui.GetPanel<UIProjectList>(), ui.GetPanel<UIRoomPanel>(),
                         ui.GetPanel<UIBuildRoomPanel>() })
                if (panel != null) ui.ClosePanel(panel, null);
        }
    }
}
