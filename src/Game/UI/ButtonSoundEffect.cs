using Engine.Core;
using Sound;

namespace Game.UI;

/// <summary>
/// Makes a button click audibly: the button's click binding in its blueprint calls <see cref="Play"/>, which sounds the
/// named event through the sound middleware on its 2D object. The click itself never depends on the sound.
/// </summary>
public sealed class ButtonSoundEffect : Behaviour
{
    public enum UiType
    {
        Button = 0,
        Toggle = 1,
    }

    public enum ButtonType
    {
        Nomal = 0,
    }

    /// <summary>The event a button sounds unless its blueprint names another.</summary>
    public const string DefaultEventName = "Common:button";

#pragma warning disable CA1051 // Blueprint settings, named as the blueprints name them.
    /// <summary>The event to sound; every ":" is dropped for the lookup.</summary>
    public string buttonSoundEventName = DefaultEventName;

    /// <summary>Stored by the blueprint; nothing reads it.</summary>
    public UiType uiType;

    public ButtonType MusicType;
#pragma warning restore CA1051

    public void Play()
    {
        if (MusicType != ButtonType.Nomal) return;
        SoundManager.ExecuteEvent(buttonSoundEventName, null, null);
    }
}
