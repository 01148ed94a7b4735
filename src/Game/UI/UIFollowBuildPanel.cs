using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Models;

namespace Game.UI;

/// <summary>The countdown over a room under construction: the time left and a bar of the time done.</summary>
public sealed class UIFollowBuildPanel : RoomFollowUI
{
#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public Scrollbar? progress;
    public MyText? time;
#pragma warning restore CA1051

    private CreatBuildFollowUIData? _mData;
    private int total;

    public override void InitData(object? data)
    {
        base.InitData(data);
        _mData = data as CreatBuildFollowUIData;
        var roomId = _mData?.RoomId ?? 0;
        if (!FollowRoom(roomId, _mData?.Offset ?? default)) return;
        total = RoomTemplateData.Instance?.Tem(ConfigLists.Key(roomId))?.UnlockTime ?? 0;
        if (this.GetModel<RoomModel>()?.RoomInfos.GetValueOrDefault(roomId) is { } record)
            record.unlockTime.RegisterWithInitValue(ShowTimeLeft).UnRegisterWhenEntityDestroyed(this);
    }

    private void ShowTimeLeft(int left)
    {
        if (left <= 0)
        {
            FinishOnce(refreshAllRooms: true);
            return;
        }
        if (time != null) time.Value = CountdownText.HoursMinutesSeconds(left);
        // A room that takes no time to build has nothing to divide by: its bar is full.
        if (progress != null) progress.Size = total > 0 ? Math.Clamp(1f - (float)left / total, 0f, 1f) : 1f;
    }
}
