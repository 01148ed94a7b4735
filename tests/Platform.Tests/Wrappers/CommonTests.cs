/*
 * Checks the static helpers of Common against a test host and a recording Android side. Tests set
 * the state a helper reads, either the settings language or a canned native answer, then compare
 * its result or the native calls it left in the recorder. Two of the helpers remember in storage
 * that they have run, so their test restarts the host to show that the memory outlives the process
 * state.
 */
using Engine.App;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Foundation.Settings;
using Platform.Native;
using Platform.Tests.Native;
using Platform.Wrappers;
using TestSupport;

namespace Platform.Tests.Wrappers;

/// <summary>The game-side wrappers: the notification texts by language, the once-only prompts and the channel checks.</summary>
public sealed class CommonTests : IDisposable
{
    /// <summary>
    /// Initializers run in textual order, so the host exists before the recorder registers. A test
    /// that restarts the host registers a new recorder afterwards.
    /// </summary>
    private readonly TestHost host = new(PlatformModule.WithDependencies, TestContent.Own);
    private readonly RecordingAndroidSide android = RecordingAndroidSide.Register();

    /// <summary>
    /// SettingReader.AssetObject is read from this content, and tests change its Language in place,
    /// so the file has to be there before they touch it.
    /// </summary>
    public CommonTests() => host.WriteContent("Resources/SettingAsset.json", """{ "Language": "English" }""");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Of the languages tried, only SystemLanguage.Chinese gives Chinese text; ChineseSimplified
    /// and ChineseTraditional get English just as French does. A key without a row gives an empty
    /// string, and "nextday" comes back as one string with its variants still joined by "|||".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "thirdday", "朋友😄，来游戏中获得乐趣吧！😄")]
    [InlineData(SystemLanguage.English, "thirdday", "Hey mate!😄 Come have some fun now!😄")]
    [InlineData(SystemLanguage.ChineseTraditional, "fourthday", "What a busy day!😄 Come on play and relax now!😄")]
    [InlineData(SystemLanguage.French, "fourthday", "What a busy day!😄 Come on play and relax now!😄")]
    [InlineData(SystemLanguage.ChineseSimplified, "fourthday", "What a busy day!😄 Come on play and relax now!😄")]
    [InlineData(SystemLanguage.Chinese, "nextday", "新的一天，新的挑战！😄你还在等待什么？😄 |||朋友😄，来游戏中获得乐趣吧！😄|||繁忙的一天结束了😄，来游戏放松一下吧！😄")]
    [InlineData(SystemLanguage.Chinese, "fifthday", "")]
    public void A_notification_text_comes_in_the_settings_language_or_english(SystemLanguage language, string key, string text)
    {
        SettingReader.AssetObject!.Language = language;
        Assert.Equal(text, Common.GetString(key));
    }

    [Fact]
    public void The_rating_prompt_and_the_notification_registration_happen_once_per_installation()
    {
        // The return value says whether this call did the work: true the first time, false from
        // then on.
        Assert.True(Common.ShowFirstTimeRate());
        Assert.False(Common.ShowFirstTimeRate());
        Assert.True(Common.RegisterNotification());
        host.Restart();
        var again = RecordingAndroidSide.Register();
        Assert.False(Common.RegisterNotification());
        Assert.False(Common.ShowFirstTimeRate());
        // The first recorder holds one call for each helper, in the order they ran, although
        // ShowFirstTimeRate was called twice before the restart. The rating argument starts with a
        // comma because its first field is empty.
        Assert.Equal(
            [$"{VQNative_Android.EngineClass} android_callaction_void 124 \",{Common.RateMessage},{Common.StorePageUrl}\"",
             $"{VQNative_Android.EngineClass} android_callaction_void 123 \"\""],
            android.Calls);
        Assert.Empty(again.Calls);
    }

    [Theory]
    [InlineData("AUDIT", true)]
    [InlineData("TELECOM", true)]
    [InlineData("GOOGLE_PLAY", false)]
    [InlineData("", false)]
    public void Audit_builds_are_told_by_their_channel(string channel, bool audit)
    {
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = channel;
        Assert.Equal(audit, Common.IsAuditPackage());
    }

    [Fact]
    public void The_native_sdk_is_ready_when_it_answers_one()
    {
        // With no answer set for the action, the SDK counts as not ready.
        Assert.False(Common.IsNativeSDKInitialized());
        android.Answers[VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED] = "1";
        Assert.True(Common.IsNativeSDKInitialized());
        Assert.True(Common.IsAdsRemoved());
    }

    [Fact]
    public void A_copied_template_looks_up_its_at_named_texts_by_their_whole_name()
    {
        // One "@" text sits under an inactive entity, so the lookup has to reach hidden branches
        // as well, and Plain shows that other texts keep their value.
        host.WriteContent("Resources/UI/Notice.blueprint", """
            { "name": "Notice", "children": [
              { "name": "@thirdday", "components": [ { "type": "Text", "fields": { "Value": "placeholder" } } ] },
              { "name": "Hidden", "active": false, "children": [
                { "name": "@fourthday", "components": [ { "type": "Text" } ] } ] },
              { "name": "Plain", "components": [ { "type": "Text", "fields": { "Value": "kept" } } ] } ] }
            """);
        // Chinese does have a "thirdday" text, so an empty result can only come from looking up
        // the name with its "@".
        SettingReader.AssetObject!.Language = SystemLanguage.Chinese;
        var parent = new Entity("Parent");

        var copy = Common.InstantiateDump("UI/Notice.blueprint", parent.Transform)!;

        // The key is the name with its "@", which no notification row has: those texts come out empty.
        var texts = copy.GetComponentsInChildren<Text>(includeInactive: true).ToDictionary(t => t.Entity.Name, t => t.Value);
        Assert.Equal(("", "", "kept"), (texts["@thirdday"], texts["@fourthday"], texts["Plain"]));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // A template that does not exist gives null instead of an exception.
        Assert.Null(Common.InstantiateDump("UI/Missing.blueprint", parent.Transform));
    }
}
