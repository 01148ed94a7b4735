using Engine.Core;
using Engine.Devices;

namespace Platform.PromoVideo;

/// <summary>
/// Reads the keys of the promotional-video mode each frame: until the unlock chord of <see cref="UAVideoSetting"/> is
/// held, nothing; from then on, for the rest of the run, F1 held hides the interface and F2 held shows it (both held:
/// shown, as hiding comes first).
/// </summary>
public sealed class UAVideoHelper : Behaviour
{
    public const KeyCode HideKey = KeyCode.F1;
    public const KeyCode ShowKey = KeyCode.F2;

    /// <summary>Whether the chord has unlocked the mode.</summary>
    public bool isEnable { get; private set; }

    // The system makes this object in the middle of the start-up, just before the first scene is replaced, so it is
    // kept across scene loads from the moment it exists rather than from its first frame.
    protected override void Awake() => Entity.MarkPersistent();

    protected override void Update()
    {
        if (!isEnable)
        {
            if (!ChordHeld()) return;
            isEnable = true;
        }
        if (Input.GetKey(HideKey)) UAVideoUISystem.Instance?.HideUI();
        if (Input.GetKey(ShowKey)) UAVideoUISystem.Instance?.ShowUI();
    }

    private static bool ChordHeld()
    {
        var keys = UAVideoSetting.Instance.UnlockKeys;
        if (keys is not { Count: > 0 }) return false;
        foreach (var key in keys)
            if (!Input.GetKey(key)) return false;
        return true;
    }
}
