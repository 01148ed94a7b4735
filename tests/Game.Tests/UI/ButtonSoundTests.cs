using System.Numerics;
using Engine.Blueprints;
using Engine.UI.Controls;
using Game.UI;
using Sound;
using TestSupport;

namespace Game.Tests.UI;

public sealed class ButtonSoundTests : IDisposable
{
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

    public ButtonSoundTests() => SoundEnterScript.SoundObjectInit();

    public void Dispose() => ui.Dispose();

    private MyButton Button(int musicType)
    {
        var blueprint = Blueprint.Parse(ClickingButton.Replace("MUSIC", musicType.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))!;
        var entity = Instantiator.Instantiate(blueprint, ui.Root)!;
        ui.Host.RunFrame();
        return entity.GetComponent<MyButton>()!;
    }

    private int Lookups => ui.Host.Logs.Count(l => l.Message.Contains("<-- Commonbutton -->", StringComparison.Ordinal));

    [Fact]
    public void Each_click_of_a_button_with_the_default_name_sounds_the_button_event_once()
    {
        var button = Button(0);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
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
        var button = Button(3);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        Assert.Equal(0, Lookups);
    }

    [Fact]
    public void A_click_without_a_sound_project_logs_the_missing_event_and_still_clicks()
    {
        SoundManager.RegisterLoadAssetCallBack(null);
        var button = Button(0);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        Assert.Contains("AudioLog : ------------------------------不存在这个SoundEvent : Commonbutton", ui.Host.Errors);
    }
}
