using Engine.Core;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>A guest's entry with a mood icon, shown while the guest has a seat; it checks once a second while enabled.</summary>
public sealed class UIGuestItem : Behaviour, IController
{
    public const string BadIcon = "emoji06";
    public const string NormalIcon = "emoji03";
    public const string GoodIcon = "emoji04";
    public const string FunkIcon = "emoji05";

#pragma warning disable CA1051 // A blueprint reference, named as a blueprint names it.
    public Image? moodIcon;
#pragma warning restore CA1051

    private int _roomId;
    private int _seatIndex;
    private GameMain? driver;

    public int RoomId => _roomId;

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    public void InitData(int roomId, int seatIndex)
    {
        _roomId = roomId;
        _seatIndex = seatIndex;
    }

    protected override void OnEnable()
    {
        driver = GameMain.Instance;
        if (driver != null) driver.GameMainEvent_Second += UpdateState;
        UpdateState();
    }

    // The driver it joined, not a lookup: as the scene goes, a lookup could make a new one.
    protected override void OnDisable()
    {
        if (driver != null) driver.GameMainEvent_Second -= UpdateState;
        driver = null;
    }

    /// <summary>The icon shows while the guest has a seat (every index but -1).</summary>
    public void UpdateState()
    {
        if (moodIcon != null) moodIcon.Entity.SetActiveFast(_seatIndex != -1);
    }

    public void LoadMoodImage(string moodName)
    {
        if (moodIcon == null || moodIcon.Name == moodName) return;
        GameUtil.LoadAtlasSprite(moodIcon, G.AtlasName.Emoji, moodName, setNativeSize: false);
    }
}
