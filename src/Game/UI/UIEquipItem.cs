using System.Globalization;
using Engine.Core;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;

namespace Game.UI;

/// <summary>One entry of the room panel's demand page: the equipment a contract asks for, by its icon, and the level asked.</summary>
public sealed class UIEquipItem : Behaviour, IController
{
#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public Image? equipIcon;

    /// <summary>Not used: the icon carries the frame of the room's own item.</summary>
    public Image? frameIcon;

    public Text? targetLevelText;

    public int equipId;
#pragma warning restore CA1051

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    /// <summary>Shows the equipment with the icon of the room's own item for it (found under <paramref name="equipListTrans"/>).</summary>
    public void InitData(int id, int targetLevel, Transform? equipListTrans)
    {
        equipId = id;
        var source = equipListTrans?.Find(id.ToString(CultureInfo.InvariantCulture) + "/Icon")?.Entity.GetComponent<Image>();
        if (equipIcon != null && source != null) equipIcon.Sprite = source.Sprite;
        if (targetLevelText != null) targetLevelText.Value = targetLevel.ToString(CultureInfo.InvariantCulture);
    }
}
