using Sound.Execution;
using TestSupport;

namespace Sound.Tests;

public sealed class FacadeTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_button_event_sounds_its_clip_through_the_mixer_and_its_instance_leaves_when_the_clip_ends()
    {
        var click = world.Sfx("Click", 0.05f);
        world.Event("Commonbutton", SoundProjectRow.Play(click));
        world.Start();
        world.Host.Audio.Capture = true;

        var result = world.Run("Common:button");
        Assert.NotNull(result);
        Assert.True(result!.GetID("Click") > 0);
        world.Frames(12);
        var left = world.Host.Audio.Captured.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Contains(left, v => Math.Abs(v - 0.5f) < 1e-3f);
        Assert.Equal(0f, left[^1]);
        Assert.Empty(world.Instances("Click"));
        Assert.Empty(world.Host.Errors);
    }
}

internal static class SoundProjectRow
{
    public static Project.SubSoundEvent Play(Tree.ContainerTreeElement target) => Authoring.SoundProject.Row(ExecuteSoundType.Play, target);
}
