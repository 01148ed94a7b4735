/*
 * Fills the contract section and the demand page of the room panel from the contract state that
 * OnInit stores. FillPage1 calls RefreshContract for a theatre room, and the second tab calls
 * ShowDemandPage when it is switched on. After an equipment upgrade in a theatre, only the
 * earnings or the sign button is refreshed, depending on whether a contract runs.
 */
using System.Globalization;
using Engine.Core;
using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.World.Rooms;

namespace Game.UI;

public sealed partial class UIRoomPanel
{
    /// <summary>The theatre's contract section: the running contract's card and rates, or the button to sign one.</summary>
    private void RefreshContract()
    {
        movieInActivePanel?.Entity.SetActiveFast(!roomHasContract);
        movieActivePanel?.Entity.SetActiveFast(roomHasContract);
        if (!roomHasContract)
        {
            RefreshSignButton();
            return;
        }
        var row = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(roomContractMovieId));
        if (projectItem != null && row is not null)
        {
            // The ids are copied because the panel can be set up again for another room; the
            // card's action keeps the pair it was filled with.
            var roomId = RoomId;
            var movieId = roomContractMovieId;
            projectItem.InitData(row, _ => this.SendCommand(new OpenUIProjectDisContractCmd(roomId, movieId)), roomId, 0);
        }
        RefreshEarnings();
        SetText(movieActivePanel?.Find("Text_expAddition"),
            "+" + this.GetSystem<ProjectSystem>().ExpAddition.ToString(CultureInfo.InvariantCulture) + "/s");
    }

    /// <summary>Signing needs the room's seats: until then the button is grey and says how many.</summary>
    private void RefreshSignButton()
    {
        if (movieImportBtn == null) return;
        // Cleared before the seat check, so a grey button has no click action left from an earlier
        // refresh.
        movieImportBtn.OnClick.RemoveAllListeners();
        var label = movieImportBtn.Transform.ChildCount > 0 ? movieImportBtn.Transform.GetChild(0) : null;
        var seats = roomTemplateData!.SeatCount;
        // Reaching the number exactly is enough: with 20 seats asked for, 19 leave the button grey
        // and 20 enable it.
        var enough = this.GetSystem<RoomSystem>().GetRoomSeatCount(RoomId) >= seats;
        GameUtil.SetGray(movieImportBtn, !enough);
        if (enough)
        {
            var roomId = RoomId;
            movieImportBtn.OnClick.AddListener(() => this.SendCommand(new OpenUIProjectListCmd(roomId)));
            SetText(label, GameUtil.GetLanguage("38"));
        }
        else
        {
            SetText(label, string.Format(CultureInfo.InvariantCulture, GameUtil.GetLanguage("67"), seats));
        }
    }

    private void RefreshEarnings() =>
        SetText(movieActivePanel?.Find("TicketPrice/medalText"),
            this.GetSystem<ProjectSystem>().GetContractProjectFares(RoomId).ToString(CultureInfo.InvariantCulture) + "/30s");

    /// <summary>
    /// The demand page: the equipment levels the contract's project asks for, each on the room's own equipment of that
    /// kind. Entries beyond the demands, and demands of a kind the room has none of, are hidden.
    /// </summary>
    private void ShowDemandPage()
    {
        if (equipList == null || !roomHasContract) return;
        var project = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(roomContractMovieId));
        var level = project is null ? null : ProjectLevelTemplateData.Instance?.Tem(project.LevelId);
        // Demands are type:level pairs joined by underscores. For example, "3:2_5:1" asks for type
        // 3 at level 2 and type 5 at level 1; an empty text gives no demands and hides all
        // entries.
        var needs = string.IsNullOrEmpty(level?.Need) ? [] : level.Need.Split('_', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var room = RoomListController.FindRoom<ProjectRoomController>(RoomId);
        for (var k = 0; k < equipList.ChildCount; k++)
        {
            var entry = equipList.GetChild(k).Entity;
            // The index is tested first, so needs[k] is never read past its end. Entry k belongs
            // to demand k: a demand that cannot be shown hides its own entry, and later ones do
            // not move up.
            var shown = k < needs.Length && ShowDemand(entry, needs[k], room);
            entry.SetActiveFast(shown);
        }
    }

    /// <summary>
    /// Returns true only after filling the entry; a malformed pair, a missing room or an entry
    /// without its item component gives false.
    /// </summary>
    private bool ShowDemand(Entity entry, string need, ProjectRoomController? room)
    {
        var parts = need.Split(':', StringSplitOptions.TrimEntries);
        if (parts.Length != 2 || room is null || entry.GetComponent<UIEquipItem>() is not { } item ||
            !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ||
            !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var target))
            return false;
        // Comparing with true also rejects a room whose equipment table is null. Past this check,
        // the room has equipment of the type to look up an id for.
        if (room.EquipIdToIndex_Lv_Type?.Values.Any(e => e.Type == type) != true) return false;
        item.InitData(room.GetMinEquipIdByType(type), target, equipListRoot);
        return true;
    }
}
