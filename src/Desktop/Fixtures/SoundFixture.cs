using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Sound;

namespace Desktop.Fixtures;

/// <summary>
/// "sound": the game's button click through the window's sound device. A probe sounds "Common:button" every ten
/// frames and, after two seconds of frames, writes which sink the window opened, how far the audio clock and the wall
/// clock have come, and how many clicks sounded ("sound.txt"), then asks the game to quit.
/// </summary>
public static class SoundFixture
{
    public static void Build(string outputFolder) =>
        new Entity("SoundProbe").AddComponent<SoundProbe>().OutputFolder = outputFolder;

    private sealed class SoundProbe : Behaviour
    {
        private const int Frames = 120;
        private int frame;
        private int clicks;
        private double startClock;
        private double startReal;

        public string OutputFolder = string.Empty;

        protected override void Start()
        {
            startClock = AudioSystem.Current.DspTime;
            startReal = Host.Current.Time.RealtimeSinceStartup;
        }

        protected override void Update()
        {
            if (frame++ % 10 == 0 && SoundManager.ExecuteEvent("Common:button") is not null) clicks++;
            if (frame != Frames) return;
            var audio = AudioSystem.Current;
            var lines = new[]
            {
                "sink " + audio.Sink?.GetType().Name,
                string.Create(CultureInfo.InvariantCulture, $"clock {audio.DspTime - startClock:F3}"),
                string.Create(CultureInfo.InvariantCulture, $"real {Host.Current.Time.RealtimeSinceStartup - startReal:F3}"),
                "clicks " + clicks.ToString(CultureInfo.InvariantCulture),
            };
            File.WriteAllLines(Path.Combine(OutputFolder, "sound.txt"), lines);
            Host.Current.RequestQuit();
        }
    }
}
