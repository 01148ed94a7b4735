using System.Globalization;
using Engine.Blueprints;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Layout;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.World.Rooms;

namespace Game.UI;

public sealed partial class UIRoomPanel
{
    public const float FadedIconAlpha = 0.2f;
    public const float FadedBackgroundAlpha = 0.7f;

    /// <summary>The colour of the preview of what a purchase or upgrade would place.</summary>
    public static readonly Color PreviewColor = new(0, 1, 0, 1);

    /// <summary>
    /// One item per listed equipment: the first child of the list is the template, further items are copies of the one
    /// before; items left over from a room with more equipment are hidden. The item named by the data is selected.
    /// </summary>
    private void FillEquipmentList()
    {
        if (equipListRoot == null || equipListRoot.ChildCount == 0) return;
        selectItem = null;
        lastSelect = null;
        var ids = ConfigLists.Ints(roomTemplateData!.Equipments);
        var items = new List<(Entity Item, int Id)>();
        for (var i = 0; i < ids.Count; i++)
        {
            var item = i < equipListRoot.ChildCount
                ? equipListRoot.GetChild(i).Entity
                : Instantiator.Instantiate(equipListRoot.GetChild(i - 1).Entity, equipListRoot);
            item.SetActiveFast(true);
            ShowItem(item, ids[i]);
            var button = item.GetComponent<Button>();
            if (button is not null)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() =>
                {
                    selectItem = item;
                    SelectItem(item);
                });
            }
            items.Add((item, ids[i]));
        }
        for (var i = ids.Count; i < equipListRoot.ChildCount; i++) equipListRoot.GetChild(i).Entity.SetActiveFast(false);
        var wanted = PanelRoomData.equipmentId;
        for (var i = 0; i < items.Count; i++)
            if (i == wanted || items[i].Id == wanted) items[i].Item.GetComponent<Button>()?.OnClick.Invoke();
    }

    /// <summary>An item as the list shows it unselected: its icon and level, faded while the equipment is not bought.</summary>
    private void ShowItem(Entity item, int equipId)
    {
        Child(item, "Select")?.SetActiveFast(false);
        item.Name = equipId.ToString(CultureInfo.InvariantCulture);
        if (EquipRow(equipId) is not { } row) return;
        var bought = roomData!.equipmentLevel.TryGetValue(equipId, out var level);
        if (Child(item, "Icon")?.GetComponent<Image>() is { } icon)
            GameUtil.LoadAtlasSprite(icon, row.AtlasName, row.IconName + Math.Max(level, 1).ToString(CultureInfo.InvariantCulture), false);
        Child(item, "tabMax")?.SetActiveFast(false);
        Child(item, "tabAdd")?.SetActiveFast(!bought);
        SetText(item.Transform.Find("tabUpdate/Text_level"), bought ? Math.Max(level, 1).ToString(CultureInfo.InvariantCulture) : "0");
        SetItemLook(item, bought);
    }

    private static void SetItemLook(Entity item, bool bright)
    {
        if (Child(item, "Icon")?.GetComponent<Image>() is { } icon) icon.Color = icon.Color with { A = bright ? 1 : FadedIconAlpha };
        if (item.GetComponent<Image>() is { } background) background.Color = background.Color with { A = bright ? 1 : FadedBackgroundAlpha };
    }

    /// <summary>The tap on an item: its figures, its upgrade button, its stats and the preview of its next model.</summary>
    private void SelectItem(Entity item)
    {
        if (!int.TryParse(item.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var equipId) || EquipRow(equipId) is not { } row) return;
        var offer = EquipOffer.Of(row, roomData, equipId);

        if (lastSelect != null)
        {
            lastSelect.SetActiveFast(false);
            if (lastSelect.Transform.Parent?.Entity is { } previous && int.TryParse(previous.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var previousId))
                SetItemLook(previous, roomData!.equipmentLevel.ContainsKey(previousId));
        }
        SetItemLook(item, true);
        lastSelect = Child(item, "Select");
        lastSelect?.SetActiveFast(true);

        ShowMainInfo(row, offer);
        ShowUpgradeButton(row, offer, item);
        ShowStats(row, offer);
        var byModel = row.IsAddtionModel;
        this.SendCommand(new CameraFocusEquipCmd(RoomId, equipId, byModel ? row.Type : -1, byModel ? offer.Level : -1));
        focusedCamera = true;
        ShowPreview(row, offer, equipId);
    }

    private void ShowMainInfo(RoomEquipTemplate row, EquipOffer offer)
    {
        var info = facilityPanel?.Find("FacilityPanel");
        if (info?.Find("Icon/Icon")?.Entity.GetComponent<Image>() is { } icon)
            GameUtil.LoadAtlasSprite(icon, row.AtlasName, row.IconName + (offer.DataLevel + 1).ToString(CultureInfo.InvariantCulture), false);
        SetText(info?.Find("Icon/Text_Level"), offer.Level > 0 ? "LV." + offer.Level.ToString(CultureInfo.InvariantCulture) : string.Empty);
        SetText(info?.Find("Text_Name"), GameUtil.GetLanguage(Entry(row.NameID, offer.DataLevel)));
        SetText(info?.Find("Text_Disc"), GameUtil.GetLanguage(Entry(row.DesID, offer.DataLevel)));
    }

    /// <summary>
    /// The buy or upgrade button with its prices. It is grey while the money is short; power that is short shows the
    /// button that leads to the power room instead. Both balances are read again when it is tapped.
    /// </summary>
    private void ShowUpgradeButton(RoomEquipTemplate row, EquipOffer offer, Entity item)
    {
        if (facilityButtonRoot == null) return;
        var max = offer.State == G.RoomEquipState.Max;
        facilityButtonRoot.Entity.SetActiveFast(!max);
        maxLevelButton?.SetActiveFast(max);
        var buyable = offer.IsBuyable;
        var needsPower = offer.NeedPower != "0";
        facilityButtonRoot.Find("Power")?.Entity.SetActiveFast(buyable && needsPower);
        facilityButtonRoot.Find("Text_Des")?.Entity.SetActiveFast(buyable && !needsPower);
        facilityButtonRoot.Find("Text_Research")?.Entity.SetActiveFast(offer.State == G.RoomEquipState.Research);
        facilityButtonRoot.Find("Money")?.Entity.SetActiveFast(buyable && !offer.IsGem);
        facilityButtonRoot.Find("Diamond")?.Entity.SetActiveFast(buyable && offer.IsGem);
        SetText(facilityButtonRoot.Find("Power/Text_Number"), offer.NeedPower);
        SetText(facilityButtonRoot.Find("Text_Cost"), offer.NeedMoney == "0" ? string.Empty : offer.NeedMoney);

        var (moneyEnough, powerEnough) = Affordable(offer);
        if (needPowerButton != null)
        {
            needPowerButton.Entity.SetActiveFast(!powerEnough && !max);
            needPowerButton.OnClick.RemoveAllListeners();
            needPowerButton.OnClick.AddListener(GoToPowerRoom);
        }
        if (facilityButtonRoot.Entity.GetComponent<Button>() is not { } upgrade) return;
        GameUtil.SetGray(upgrade, !moneyEnough);
        upgrade.OnClick.RemoveAllListeners();
        upgrade.OnClick.AddListener(() =>
        {
            var (money, power) = Affordable(offer);
            if (!money)
            {
                this.GetSystem<UISystem>().Open<UITipsPanel>(GameUtil.GetLanguage("86"));
                ShowUpgradeButton(row, offer, item);
                return;
            }
            if (offer.State != G.RoomEquipState.Research && power) Upgrade(offer, item);
            else ShowUpgradeButton(row, offer, item);
        });
    }

    private (bool Money, bool Power) Affordable(EquipOffer offer)
    {
        var wallet = this.GetSystem<UserDataSystem>();
        return (wallet.GetCurCurrency(offer.Currency) >= EquipOffer.Number(offer.NeedMoney),
            wallet.GetCurCurrency(CurrencyType.Power) >= EquipOffer.Number(offer.NeedPower));
    }

    /// <summary>The power shortcut: the panel turns into the power room's, on its generator.</summary>
    private void GoToPowerRoom()
    {
        for (var i = 1; equipListRoot != null && i < equipListRoot.ChildCount; i++) equipListRoot.GetChild(i).Entity.SetActiveFast(false);
        mPrivateData = new RoomPanelData { roomId = PowerRoomId, equipmentId = GeneratorId };
        OnInit(mPrivateData);
    }

    /// <summary>Buys the next level, then shows the item and its selection again as they now are.</summary>
    private void Upgrade(EquipOffer offer, Entity item)
    {
        var equipId = int.Parse(item.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (!int.TryParse(offer.NeedMoney, NumberStyles.Integer, CultureInfo.InvariantCulture, out var money) ||
            !int.TryParse(offer.NeedPower, NumberStyles.Integer, CultureInfo.InvariantCulture, out var power))
        {
            Log.Error($"UIRoomPanel: equipment {equipId} costs {offer.NeedMoney} and {offer.NeedPower} power, beyond what a purchase can take; nothing is bought.");
            return;
        }
        var level = roomData!.equipmentLevel.TryGetValue(equipId, out var current) ? current + 1 : 1;
        this.SendCommand(new RoomEquipUpgradeCmd(RoomId, equipId, level, money, power, offer.GetPower, 0, offer.Currency));
        if (this == null || item == null) return;
        ShowItem(item, equipId);
        selectItem?.GetComponent<Button>()?.OnClick.Invoke();
        if (roomTemplateData!.RoomType != G.RoomType.Theatre) return;
        if (roomHasContract) RefreshEarnings();
        else RefreshSignButton();
    }

    /// <summary>
    /// Rows 1 to 6 of the stat list: time, earning, power (what the generators give in the power room, what the
    /// equipment draws elsewhere), goods, speed and medals; a stat the equipment lacks is hidden.
    /// </summary>
    private void ShowStats(RoomEquipTemplate row, EquipOffer offer)
    {
        if (facilityPanel?.Find("FacilityPanel/Down") is not RectTransform down) return;
        var power = roomTemplateData!.RoomType == G.RoomType.Power ? row.Electric : row.LevelUpElectricity;
        string[] stats = [row.Time, row.Earning, power, row.GoodsCount, row.Speed, row.Medal];
        for (var c = 1; c < down.ChildCount; c++)
        {
            var rowNode = down.GetChild(c);
            var text = c - 1 < stats.Length ? EquipOffer.StatText(stats[c - 1], offer.Level, offer.PriceCount) : null;
            rowNode.Entity.SetActiveFast(text is not null);
            if (text is not null) SetText(rowNode.Find("Value"), text);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(down);
    }

    /// <summary>
    /// The model a purchase would place, in green where it would stand: the first model of an equipment not bought
    /// yet, the next level's of an equipment that adds a model per level; nothing otherwise.
    /// </summary>
    private void ShowPreview(RoomEquipTemplate row, EquipOffer offer, int equipId)
    {
        DestroyPreview();
        var path = offer.State switch
        {
            G.RoomEquipState.Upgrade when row.IsAddtionModel => row.Model + (offer.DataLevel + 2).ToString(CultureInfo.InvariantCulture),
            G.RoomEquipState.Unlock => row.Model + "1",
            _ => null,
        };
        if (string.IsNullOrEmpty(row.Model) || path is null) return;
        var room = RoomListController.FindRoom<BaseRoomController>(RoomId);
        if (room is null || !room.EquipIdToPos.TryGetValue(equipId, out var position)) return;
        if (GameUtil.ResourcesLoad<Blueprint>(path + GameUtil.BlueprintSuffix) is not { } model) return;
        preCreate = model.Instantiate();
        if (preCreate == null) return;
        preCreate.Transform.Position = position;
        preCreate.Transform.EulerAngles = room.EquipIdToRot.TryGetValue(equipId, out var rotation) ? rotation : default;
        foreach (var renderer in preCreate.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (renderer is MeshRenderer or SkinnedMeshRenderer) renderer.Material.Color = PreviewColor;
    }

    private void DestroyPreview()
    {
        if (preCreate != null) EngineObject.DestroyImmediate(preCreate);
        preCreate = null;
    }

    private static RoomEquipTemplate? EquipRow(int equipId)
    {
        var row = RoomEquipTemplateData.Instance?.Tem(ConfigLists.Key(equipId));
        if (row is null) Log.Error($"UIRoomPanel: equipment {equipId} has no RoomEquipTemplateData row.");
        return row;
    }

    /// <summary>Entry <paramref name="index"/> of a list, or its last entry when it is shorter.</summary>
    private static string Entry(string list, int index)
    {
        var entries = EquipOffer.Entries(list);
        return entries.Length == 0 ? string.Empty : entries[Math.Clamp(index, 0, entries.Length - 1)];
    }

    private static Entity? Child(Entity item, string name) => item.Transform.Find(name)?.Entity;
}
