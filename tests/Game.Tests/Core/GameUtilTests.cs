/*
 * Checks the GameUtil helpers for random picks, text markup, child search, localised text, delayed
 * calls and scene clicks, along with SetActiveFast on entities. Content is written by the tests
 * themselves, and only the language test needs any. Time moves only through host.Step, so delays
 * are checked without waiting.
 */
using Engine.Core;
using Engine.Events;
using Game.Core;
using Engine.Mathematics;
using Engine.Resources;
using Game.Core.Utils;
using TestSupport;

namespace Game.Tests.Core;

public sealed class GameUtilTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Own);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The flags say whether each bound belongs to the range. The first case picks 3 from 0 to 4,
    /// and the second needs all five values from 1 to 5, so one repeat would fail it. The third
    /// draws 6 from only 1 and 2, which works because repeats are allowed.
    /// </summary>
    [Theory]
    [InlineData(0, true, 5, false, 3, false)]
    [InlineData(0, false, 5, true, 5, false)]
    [InlineData(1, true, 3, false, 6, true)]
    public void Random_picks_stay_in_range_and_are_distinct_unless_repeats_are_allowed(int min, bool inMin, int max, bool inMax, int count, bool same)
    {
        var picks = GameUtil.GetRandom(min, inMin, max, inMax, count, new RandomSource(7), same);
        Assert.Equal(count, picks.Count);
        Assert.All(picks, v => Assert.InRange(v, inMin ? min : min + 1, inMax ? max : max - 1));
        if (!same) Assert.Equal(count, picks.Distinct().Count());
    }

    [Fact]
    public void Distinct_picks_from_too_small_a_range_fail_instead_of_spinning()
    {
        // The range holds 0, 1 and 2, so four distinct picks are impossible and the call must
        // throw rather than search on without end.
        Assert.Throws<ArgumentException>(() => GameUtil.GetRandom(0, true, 3, false, 4, new RandomSource(1), false));
    }

    /// <summary>
    /// Qualities 0 and 6, just outside 1 to 5, both get the same fallback colour.
    /// </summary>
    [Theory]
    [InlineData(1, "<color=#024ceb>x</color>")]
    [InlineData(5, "<color=#20B482>x</color>")]
    [InlineData(0, "<color=#0f2125>x</color>")]
    [InlineData(6, "<color=#0f2125>x</color>")]
    public void Quality_colours(int quality, string expected) => Assert.Equal(expected, GameUtil.ColorStr("x", quality));

    /// <summary>
    /// A digit becomes the sprite of the same number, and the plus sign takes index 10, just after
    /// the digits.
    /// </summary>
    [Fact]
    public void Digits_and_plus_become_sprite_tags() =>
        Assert.Equal("<sprite=10><sprite=1><sprite=2>", GameUtil.NumToSprite("+12"));

    [Fact]
    public void Child_search_goes_depth_first()
    {
        // Two entities share the name: one lies under the first child, the other directly under
        // the root. A breadth-first search would return the second, so the expected result tells
        // the two orders apart.
        var root = new Entity("root");
        var first = new Entity("first");
        first.Transform.SetParent(root.Transform);
        var deep = new Entity("target");
        deep.Transform.SetParent(first.Transform);
        var later = new Entity("target");
        later.Transform.SetParent(root.Transform);
        Assert.Same(deep.Transform, GameUtil.FindChildByName(root.Transform, "target"));
    }

    /// <summary>
    /// Counts OnEnable calls, which makes a repeated activation visible even though the active
    /// state looks the same afterwards.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Fast_activation_changes_nothing_when_the_state_already_holds()
    {
        var e = new Entity("e");
        var counter = e.AddComponent<EnableCounter>();
        e.SetActiveFast(true);
        e.SetActiveFast(false);
        e.SetActiveFast(false);
        e.SetActiveFast(true);
        // One call comes from adding the component to an active entity and one from the last
        // switch on. The repeated true and false in between must add none.
        Assert.Equal(2, counter.Enables);
    }

    [Fact]
    public void Texts_come_from_the_chinese_table_from_the_first_call_when_the_language_is_chinese()
    {
        // The setting and both tables are written before the first GetLanguage call, because that
        // call already has to answer in Chinese with no explicit switch.
        host.WriteContent("Resources/SettingAsset.json", "{\"Language\":\"Chinese\"}");
        host.WriteContent("Resources/Config/StringTemplateData.json", "{\"data\":[{\"key\":\"86\",\"value\":\"Not enough money!\"}]}");
        host.WriteContent("Resources/Config/StringTemplateData_zh.json", "{\"data\":[{\"key\":\"86\",\"value\":\"金币不足！\"}]}");

        Assert.Equal("金币不足！", GameUtil.GetLanguage("86"));
        // A key missing from the table gives a visible marker with the key in it instead of null
        // or an empty text.
        Assert.Equal("Lost:99", GameUtil.GetLanguage("99"));
    }

    [Fact]
    public void Delayed_calls_run_once_after_their_delay()
    {
        var calls = 0;
        GameUtil.DelayCall(0.5f, () => calls++);
        host.Step(0.25);
        Assert.Equal(0, calls);
        host.Step(0.5);
        Assert.Equal(1, calls);
        // A further second passes after the call has run, to show that it does not repeat.
        host.Step(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_scene_click_callback_is_replaced_by_the_next_and_ignores_drags()
    {
        var trigger = new Entity("room").AddComponent<PointerTrigger>();
        var clicks = new List<string>();
        GameUtil.AddSceneClickEvent(trigger, e => clicks.Add("first " + e.Name));
        GameUtil.AddSceneClickEvent(trigger, e => clicks.Add("second " + e.Name));

        trigger.OnPointerEvent(EventTriggerType.PointerClick, new PointerEventData());
        trigger.OnPointerEvent(EventTriggerType.PointerClick, new PointerEventData { Dragging = true });

        // One entry proves two things: the second registration took the place of the first, and
        // the click flagged as dragging was ignored.
        Assert.Equal(["second room"], clicks);
        Assert.Equal(2, trigger.Triggers.Count);
    }
}
