/*
 * Checks that a button click reaches the sound system, and that the click still counts when no
 * sound can be played. A button is made from a small blueprint whose click event calls Play on its
 * sound component, and is then tapped through the fixture. Sound is observed in two ways: by log
 * lines that name the event, and by captured audio samples. A separate test walks the shipped
 * interface blueprints and looks up the event names they use in the shipped sound project.
 */
using System.Numerics;
using Engine.Blueprints;
using Engine.UI.Controls;
using Game.UI;
using Sound;
using TestSupport;

namespace Game.Tests.UI;

public sealed class ButtonSoundTests : IDisposable
{
    /// <summary>
    /// MUSIC stands without quotes because a number replaces it before parsing; the text is not
    /// valid JSON until then.
    /// </summary>
    private const string ClickingButton = """
    {
      "name": "Ok", "transform": { "type": "RectTransform", "fields": { "SizeDelta": [200, 100] } },
      "components": [
        { "type": "Image" },
        { "type": "ButtonSoundEffect", "fields": { "MusicType": MUSIC } },
        { "type": "MyButton", "fields": { "OnClick": [ { "target": { "ref": "", "component": "ButtonSoundEffect" }, "method": "Play" } ] } }
      ]
    }
    """;

    private readonly UIFixture ui = new(GameModule.WithDependencies, TestContent.Shipped);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// sound objects are set up.
    /// </summary>
    public ButtonSoundTests() => SoundEnterScript.SoundObjectInit();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Runs one frame after instantiating, so the button has been through a frame before a test
    /// taps it.
    /// </summary>
    private MyButton Button(int musicType)
    {
        var blueprint = Blueprint.Parse(ClickingButton.Replace("MUSIC", musicType.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))!;
        var entity = Instantiator.Instantiate(blueprint, ui.Root)!;
        ui.Host.RunFrame();
        return entity.GetComponent<MyButton>()!;
    }

    /// <summary>
    /// Counts log lines that name the default event, which serves as the number of times a click
    /// asked for that sound.
    /// </summary>
    private int Lookups => ui.Host.Logs.Count(l => l.Message.Contains("<-- Commonbutton -->", StringComparison.Ordinal));

    [Fact]
    public void Each_click_of_a_button_with_the_default_name_sounds_the_button_event_once()
    {
        var button = Button(0);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Switched on before the taps, so their samples are kept; the frames run later give the
        // mixer time to produce them.
        ui.Host.Audio.Capture = true;
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(2, clicks);
        Assert.Equal(2, Lookups);
        ui.Host.RunFrames(4);
        Assert.Contains(ui.Host.Audio.Captured, v => Math.Abs(v) > 0.1f);
        Assert.Empty(ui.Host.Errors);
    }

    [Fact]
    public void A_stored_music_type_other_than_the_normal_one_makes_the_click_silent_but_still_a_click()
    {
        // Any value but 0 would do here: the listener must still count one click while the event
        // is not looked up at all.
        var button = Button(3);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        Assert.Equal(0, Lookups);
    }

    [Fact]
    public void Every_button_sound_the_shipped_blueprints_name_is_an_event_of_the_shipped_sound_project()
    {
        var named = new List<(string Blueprint, string Event)>();
        foreach (var file in Engine.Resources.ResourceStore.Files("UI").Where(f => f.Extension == ".blueprint"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file.FullPath));
            Collect(doc.RootElement, file.RelativePath, named);
        }
        var root = Sound.Project.VQSoundResources.instance!;
        // Colons are taken out of a name before the lookup, and the failure message keeps the name
        // as the blueprint has it.
        foreach (var (blueprint, name) in named)
            Assert.True(root.GetSoundEventByName(name.Replace(":", "", StringComparison.Ordinal)) is not null, $"{blueprint}: no sound event {name}");
    }

    /// <summary>
    /// Walks the whole JSON tree, through objects and arrays, and adds a pair for each object whose
    /// type is the sound component. It goes on into the properties of a matching object too, so
    /// nested ones are found.
    /// </summary>
    private static void Collect(System.Text.Json.JsonElement node, string file, List<(string, string)> into)
    {
        if (node.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            if (node.TryGetProperty("type", out var t) && t.ValueKind == System.Text.Json.JsonValueKind.String && t.GetString() == nameof(ButtonSoundEffect))
            {
                // A component that leaves the field out plays the default event, so that name is
                // recorded and must exist as well.
                var name = node.TryGetProperty("fields", out var f) && f.TryGetProperty(nameof(ButtonSoundEffect.buttonSoundEventName), out var n)
                    ? n.GetString() ?? "" : ButtonSoundEffect.DefaultEventName;
                into.Add((file, name));
            }
            foreach (var p in node.EnumerateObject()) Collect(p.Value, file, into);
        }
        else if (node.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var item in node.EnumerateArray()) Collect(item, file, into);
    }

    [Fact]
    public void A_click_without_a_sound_project_logs_the_missing_event_and_still_clicks()
    {
        // With no callback to load assets the project cannot be found; this has to come before the
        // tap that looks up the event.
        SoundManager.RegisterLoadAssetCallBack(null);
        var button = Button(0);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        Assert.Contains("AudioLog : ------------------------------不存在这个SoundEvent : Commonbutton", ui.Host.Errors);
    }
}
