/*
 * Measures sound in two independent parts, with the process state reset between them because each
 * builds its own host. Mixer calls the audio system's Render directly, without frames around it.
 * Engine writes a small sound project and its wave files to a temporary folder, loads them through
 * the resource store and times whole frames. Both take their sound from Tone and hand their
 * samples to Report.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Resources;
using Sound;
using Sound.Authoring;
using Sound.Containers;
using Sound.Execution;

namespace Sound.Benchmarks;

/// <summary>
/// The cost of sound: the mixer rendering device blocks of 32 looping voices (half of them filtered), and a headless
/// frame with 24 sounding instances while a click event runs every few frames. Run with:
/// dotnet run -c Release --project benchmarks/Sound.Benchmarks
/// </summary>
public static class Program
{
    private const double Step = 1.0 / 60.0;

    public static void Main()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorravendel-sound-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Mixer();
            Host.ResetProcessForTests();
            Engine(folder);
        }
        finally
        {
            Host.ResetProcessForTests();
            // The folder is made by Engine, so it does not exist if Mixer throws first.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void Mixer()
    {
        var host = new Host(new ManualClock());
        var audio = AudioSystem.Of(host);
        var sink = new ManualAudioSink();
        audio.Sink = sink;
        var tone = Tone(2.0f, 440);
        for (var i = 0; i < 32; i++)
        {
            var e = new Entity("voice" + i);
            var s = e.AddComponent<AudioSource>();
            s.Clip = tone;
            s.Loop = true;
            // 32 voices at 0.03 of a tone peaking at 0.5 add up to at most 0.48, which stays below
            // full scale.
            s.Volume = 0.03f;
            // Pitches run from 0.75 to about 1.28, so the voices read the one shared clip at
            // different rates.
            s.Pitch = 0.75f + (i * 0.017f);
            // The even voices get a filter, with cutoffs from 800 to 3,800 in steps of 200.
            if (i % 2 == 0) e.AddComponent<AudioLowPassFilter>().CutoffFrequency = 800 + (i * 100);
            s.Play();
        }
        host.RunFrame(Step);
        var block = new float[1024 * 2];
        var times = new double[2000];
        for (var i = 0; i < times.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            audio.Render(block);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // The playing time of one block, which rendering has to stay under to keep up. At a rate
        // of 48,000 it would be about 21,333 us.
        var blockMicros = 1024 * 1e6 / AudioSystem.OutputRate;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mixer: 32 voices (16 filtered), blocks of 1024 frames ({blockMicros:F0} us of sound each)"));
        Report("render a block", times);
        GC.KeepAlive(sink);
    }

    /// <summary>
    /// The order matters: settings, waves and project are written first, then the content root is
    /// set, and only then is the sound system initialised and the first event run.
    /// </summary>
    private static void Engine(string folder)
    {
        var clock = new ManualClock();
        var host = new Host(clock);
        host.Install(SoundModule.WithDependencies);
        Application.Environment = ApplicationEnvironment.ForFolder(folder);
        var content = Path.Combine(folder, "content");
        var resources = Path.Combine(content, "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "SoundGlobalSetting.json"), """{"audioLog": false, "rootPath": "Audio/"}""");
        File.WriteAllText(Path.Combine(resources, "SettingAsset.json"), """{"Language": "English"}""");
        var project = new SoundProject("Audio/");
        var clips = Path.Combine(resources, "Audio", "Clips");
        Directory.CreateDirectory(clips);
        WriteWav(Path.Combine(clips, "Loop.wav"), Tone(1.5f, 220));
        WriteWav(Path.Combine(clips, "Click.wav"), Tone(0.08f, 1200));
        var loops = project.AddContainer(null, ContainerType.ActorMixer, "Loops");
        for (var i = 0; i < 24; i++)
            project.AddClipContainer(loops, ContainerType.SoundSFX, "Loop" + i, "Audio/Clips/Loop.wav", c =>
            {
                c.mLoopModeBox!.mIsLoop = true;
                c.mSoundSourceConfig!.pitchAdd = new AdditionBasicData(-0.1f, 0.1f, -3, 3) { isRandom = true };
            });
        var click = project.AddClipContainer(null, ContainerType.SoundSFX, "Click", "Audio/Clips/Click.wav");
        // One row on the parent container starts the loops, so they need no events of their own.
        project.AddEvent("Start", null, SoundProject.Row(ExecuteSoundType.Play, loops));
        project.AddEvent("Click", null, SoundProject.Row(ExecuteSoundType.Play, click));
        project.WriteTo(resources);
        ResourceStore.ContentRoot = content;
        // With FollowFrames the mixing happens inside host.RunFrame and so counts in the frame
        // times. Mixer leaves it unset and renders by itself.
        var sink = new ManualAudioSink { FollowFrames = true };
        AudioSystem.Of(host).Sink = sink;
        SoundEnterScript.SoundObjectInit();
        SoundManager.ExecuteEvent("Start");
        // Two seconds of game time pass unrecorded, longer than the 1.5 s loop at normal pitch.
        for (var i = 0; i < 120; i++) Frame(host, clock);

        var frames = new double[6000];
        var clicks = new List<double>();
        for (var i = 0; i < frames.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            // Gives 1,000 clicks in 6,000 frames. They come 0.1 s apart and the click lasts 0.08 s
            // at normal pitch, so one has ended before the next begins.
            if (i % 6 == 0)
            {
                SoundManager.ExecuteEvent("Click");
                // Shares its start time with the frame, so the frame's own sample includes the
                // click as well.
                clicks.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            Frame(host, clock);
            frames[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Console.WriteLine($"engine: 24 looping instances, a click every 6 frames, {frames.Length} frames of 1/60 s (each mixes its 800 frames)");
        Report("whole frame", frames);
        Report("a click event", [.. clicks]);
    }

    private static void Frame(Host host, ManualClock clock)
    {
        clock.Advance(Step);
        host.RunFrame(Step);
    }

    /// <summary>
    /// The lengths and pitches used here make whole cycles, such as 1.5 s at 220 Hz for 330, so a
    /// loop joins without a jump.
    /// </summary>
    private static AudioClip Tone(float seconds, float hertz)
    {
        var frames = (int)(seconds * AudioSystem.OutputRate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = 0.5f * MathF.Sin(2 * MathF.PI * hertz * i / AudioSystem.OutputRate);
        return AudioClip.Create("tone", data, 1, AudioSystem.OutputRate);
    }

    /// <summary>
    /// Reads and writes a single channel, which is what Tone makes; the buffer has one value per
    /// sample frame.
    /// </summary>
    private static void WriteWav(string path, AudioClip clip)
    {
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        using var file = File.Create(path);
        WavCodec.WritePcm16(file, data, 1, clip.Frequency);
    }

    /// <summary>
    /// Sorts the caller's array in place, so its frame order is lost afterwards. It needs at least
    /// one sample, as the last element is read without a check.
    /// </summary>
    private static void Report(string what, double[] micros)
    {
        Array.Sort(micros);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-16} median {micros[micros.Length / 2],8:F1} us   p95 {micros[(int)(micros.Length * 0.95)],8:F1} us   max {micros[^1],8:F1} us"));
    }
}
