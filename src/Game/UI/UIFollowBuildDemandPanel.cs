/*
 * Looks up the level a room's template demands, then follows the user model's game level,
 * redrawing the bar on each change until the demand is met and FinishOnce is called.
 */
using System.Globalization;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Models;

namespace Game.UI;

/// <summary>The bar over a locked room that waits for a game level: the level reached of the level demanded.</summary>
public sealed class UIFollowBuildDemandPanel : RoomFollowUI
{
#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public Scrollbar? progress;
    public MyText? target;
    public MyText? targetPer;
#pragma warning restore CA1051

    private CreatBuildDemandFollowUIData? _mData;
    private int demanded;

    public override void InitData(object? data)
    {
        base.InitData(data);
        _mData = data as CreatBuildDemandFollowUIData;
        var roomId = _mData?.RoomId ?? 0;
        if (!FollowRoom(roomId, _mData?.Offset ?? default)) return;
        // A missing template gives 0, which any level from 0 up meets at once.
        demanded = RoomTemplateData.Instance?.Tem(ConfigLists.Key(roomId))?.UnlockRoomLevel ?? 0;
        if (target != null) target.Value = demanded.ToString(CultureInfo.InvariantCulture);
        // Comes after demanded is set, because registering calls ShowLevel straight away with the
        // current level.
        this.GetModel<UserModel>()?.GameLevel.RegisterWithInitValue(ShowLevel).UnRegisterWhenEntityDestroyed(this);
    }

    private void ShowLevel(int level)
    {
        if (level >= demanded)
        {
            FinishOnce(refreshAllRooms: false);
            return;
        }
        if (targetPer != null) targetPer.Value = string.Create(CultureInfo.InvariantCulture, $"{level}/{demanded}");
        // The early return leaves only levels below demanded, so a level of 0 or more never
        // divides by zero; 3 of 5 gives 0.6.
        if (progress != null) progress.Size = Math.Clamp((float)level / demanded, 0f, 1f);
    }
}
