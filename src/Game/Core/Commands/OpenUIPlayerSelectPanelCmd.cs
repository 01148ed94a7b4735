using Foundation.Architecture;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>Opens the avatar choice. Nothing sends it: the boss system opens the panel itself on the first start.</summary>
public sealed class OpenUIPlayerSelectPanelCmd : AbstractCommand
{
    protected override void OnExecute() => this.GetSystem<UISystem>().Open<UIPlayerSelectPanel>();
}
