/*
 * Exercises the outer surface of the sound engine: playing events by name, the asset and clip
 * loaders supplied by the host, start-up before the first scene, the point audio component and log
 * formatting. A name loses its colons, is looked up as an event asset through the registered
 * loader, and its rows then start instances whose output can be captured from the mixer. The
 * loaders and the log switch are static state, so tests replace them after Start and immediately
 * before the calls under test.
 */
using Engine.Core;
using Engine.Scenes;
using Sound.Authoring;
using Sound.Execution;
using Sound.Project;

namespace Sound.Tests;

public sealed class FacadeTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_button_event_sounds_its_clip_through_the_mixer_and_its_instance_leaves_when_the_clip_ends()
    {
        var click = world.Sfx("Click", 0.05f);
        world.Event("Commonbutton", SoundProject.Row(ExecuteSoundType.Play, click));
        world.Start();
        // Capture must be on before the event runs, or the short 0.05 s clip could pass
        // unrecorded.
        world.Host.Audio.Capture = true;

        var result = world.Run("Common:button");
        Assert.True(result!.GetID("Click") > 0);
        world.Frames(12);
        // The captured samples interleave two channels, so even positions are the left one. The
        // clip must show up at a level of 0.5, and the final sample must be silence.
        var left = world.Host.Audio.Captured.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Contains(left, v => Math.Abs(v - 0.5f) < 1e-3f);
        Assert.Equal(0f, left[^1]);
        Assert.Empty(world.Instances("Click"));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void An_event_is_resolved_once_while_its_asset_lives_and_looked_up_again_once_it_is_gone()
    {
        var click = world.Sfx("Click", 0.05f);
        world.Event("Commonbutton", SoundProject.Row(ExecuteSoundType.Play, click));
        world.Start();
        var loads = new List<string>();
        // Wraps the project's loader instead of replacing it: assets still load, and each
        // requested path is noted.
        SoundManager.RegisterLoadAssetCallBack(path =>
        {
            loads.Add(path);
            return SoundProjectLoaders.LoadAsset(path);
        });

        world.Run("Common:button");
        var first = loads.Count;
        // The spelling without a colon resolves to the same event, so an unchanged load count
        // shows the cache is keyed by the cleaned name.
        world.Run("Commonbutton");
        Assert.Equal(first, loads.Count);

        var cached = VQSoundResources.instance!.GetSoundEventByName("Commonbutton")!;
        // Unloading destroys the asset while the cache may still refer to it. The next run must
        // notice the dead object and ask the loader again to return a result.
        Engine.Resources.ResourceStore.Unload(cached);
        Assert.NotNull(world.Run("Common:button"));
        Assert.Contains(loads, p => p.EndsWith("Events/Commonbutton.asset", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("No:such:event", "Nosuchevent")]
    [InlineData(":::", "")]
    public void A_name_without_an_event_logs_on_every_call_with_its_colons_removed(string name, string lookedUp)
    {
        world.Start();
        Assert.Null(world.Run(name));
        Assert.Null(world.Run(name));
        // Two calls give two errors, so a failed lookup is not silently remembered. A name of
        // colons alone becomes empty and is still reported.
        Assert.Equal(2, world.Host.Errors.Count(e => e == "AudioLog : ------------------------------不存在这个SoundEvent : " + lookedUp));
    }

    [Fact]
    public void Without_the_hosts_loaders_nothing_is_found_and_with_the_log_switched_off_nothing_is_said()
    {
        world.Start();
        // Clears the loaders once the world has started, so a loader set during start-up cannot
        // answer the calls below.
        SoundManager.RegisterLoadAssetCallBack(null);
        SoundManager.RegisterLoadClipCallBack(null);
        Assert.Null(world.Run("Common:button"));
        Assert.Null(SoundManager.LoadAudioClip("Audio/Clips/x.wav", null));
        Assert.Null(SoundManager.LoadAudioClip("", null));
        // The whole list is compared, which also proves that the empty clip path adds no message.
        // The missing event gives two entries, first the absent loader and then the unknown event,
        // and the clip request gives one.
        Assert.Equal(["AudioLog : 尚未注册资源加载回调!", "AudioLog : ------------------------------不存在这个SoundEvent : Commonbutton", "AudioLog : 尚未注册AudioClip加载回调!"],
            world.Host.Errors);

        // The switch is changed on the live settings and takes effect at the next call, with no
        // restart.
        Settings.SoundGlobalSetting.Instance!.audioLog = false;
        var before = world.Host.Logs.Count;
        world.Run("Common:button");
        Assert.Equal(before, world.Host.Logs.Count);
    }

    [Fact]
    public void The_sound_engine_object_is_made_before_the_first_scene_and_outlives_scene_loads()
    {
        // The project is written and the store refreshed by hand, in place of world.Start, because
        // this test must drive the first scene itself. Without the refresh the new files might not
        // be known when the engine object is created.
        world.Project.WriteTo(Path.Combine(world.Host.ContentFolder, "Resources"));
        Engine.Resources.ResourceStore.Refresh();
        var seenInScene = false;
        // The lookup runs inside the scene builder, so it succeeds only if the engine object
        // already exists at that moment.
        SceneManager.BuildFirstScene("First", () => seenInScene = Entity.Find(VQSoundScript.ObjectName) is not null);
        world.Frames(1);
        Assert.True(seenInScene);
        var script = VQSoundScript.Instance!;
        // Living in the persistent scene is what lets the object outlast the loading of other
        // scenes.
        Assert.Same(world.Host.Host.Scenes.PersistentScene, script.Entity.Scene);
        Assert.NotNull(script.mPoolManager);
        Assert.NotNull(script.mContainerManager);
        Assert.NotNull(script.m_CacheDelayTaskSystem);
    }

    [Fact]
    public void A_point_audio_script_sounds_its_event_where_it_stands_and_stays_quiet_without_a_name()
    {
        var step = world.Sfx("Step", 0.2f, setup: c => c.mSoundSourceConfig3D!.mIsSound3D = true);
        world.Event("Worldstep", SoundProject.Row(ExecuteSoundType.Play, step));
        world.Start();
        var silent = new Entity("Quiet").AddComponent<VQPointAudioScript>();
        Assert.Empty(world.Instances("Step"));

        var spot = new Entity("Spot");
        // The entity is inactive while the component is added, so soundEventName can be set before
        // the script starts. On an active entity it would begin nameless, like the quiet one
        // above.
        spot.SetActive(false);
        spot.AddComponent<VQPointAudioScript>().soundEventName = "World:step";
        spot.SetActive(true);
        world.Frames(2);
        var instance = Assert.Single(world.Instances("Step"));
        Assert.Same(spot.Transform, instance.parentTrans);
        // The audio object hangs under the spot's transform, so the sound stands where the entity
        // stands.
        Assert.Same(spot.Transform, instance.containerPlayerBase.mAudioObject!.mOwner.Transform.Parent);
        Assert.NotNull(silent);
    }

    [Fact]
    public void The_log_colours_each_line_of_a_text_for_the_console()
    {
        // With several lines, each is wrapped alone and ends in a newline, the last included. A
        // single line gets no newline, and a null colour returns the text untouched.
        Assert.Equal("<color=#EE8404>a</color>\n<color=#EE8404>b</color>\n", SoundLog.LogFormat("a\nb", "#EE8404"));
        Assert.Equal("<color=#EE8404>a</color>", SoundLog.LogFormat("a", "#EE8404"));
        Assert.Equal("a", SoundLog.LogFormat("a", null));
    }
}
