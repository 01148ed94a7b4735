using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core.Commands;

namespace Game.UI;

/// <summary>
/// The developer's crew panel: both of its buttons send a crew to studio 104 as a signed contract would. Nothing in the
/// game opens it, and a release build leaves its buttons unbound.
/// </summary>
public sealed class UITestRolePanel : BasePanel
{
    public const int TestRoomId = 104;

#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public Button? signBtn;
    public Button? signOffBtn;
#pragma warning restore CA1051

    public override void OnInit(object? data)
    {
        base.OnInit(data);
#if DEBUG
        signBtn?.OnClick.AddListener(SendCrew);
        signOffBtn?.OnClick.AddListener(SendCrew);
#endif
    }

    private void SendCrew() => this.SendCommand(new SignCmd(TestRoomId));
}
