using Engine.Core;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// The shipped game scene as a returning player finds it (avatar chosen), for driving its panels by taps: open a
/// panel, let its opening animation end, tap its parts, read the tip that shows.
/// </summary>
public abstract class GamePanelScene : IDisposable
{
    /// <summary>Seconds that cover a panel's opening or closing animation, while touch is locked.</summary>
    protected const double Settle = 0.4;

    protected GamePanelScene() => Scene = new InterfaceScene(gameScene: true);

    protected InterfaceScene Scene { get; }

    protected static Quorravendel Game => Quorravendel.Interface;

    protected static UISystem Ui => Game.GetSystem<UISystem>();

    protected static UserModel User => Game.GetModel<UserModel>()!;

    protected static ProjectSystem Projects => Game.GetSystem<ProjectSystem>();

    protected static ProjectModel ProjectRecord => Game.GetModel<ProjectModel>()!;

    protected static RoomSystem Rooms => Game.GetSystem<RoomSystem>();

    /// <summary>The text of the tip on screen, or null.</summary>
    protected static string? Tip => Ui.GetPanel<UITipsPanel>()?.ContentText?.Value;

    public void Dispose()
    {
        Scene.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Sends an opening command and waits for the panel to settle.</summary>
    protected T Open<T>(ICommand command) where T : BasePanel
    {
        Game.SendCommand(command);
        Scene.Host.Step(Settle);
        return Ui.GetPanel<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} did not open.");
    }

    /// <summary>A tap on an interface element, as a finger would give it.</summary>
    protected void Tap(Component element) => Scene.Tap((RectTransform)element.Transform);

    protected void Tap(Entity element) => Scene.Tap((RectTransform)element.Transform);

    protected void Tap(Transform element) => Scene.Tap((RectTransform)element);

    /// <summary>The balances a test starts from.</summary>
    protected static void Wallet(long money, long gems, long power)
    {
        User.Money.Value = money;
        User.Gem.Value = gems;
        User.Power.Value = power;
    }

    protected static int Seats(int roomId) => Rooms.GetRoomSeatCount(roomId);

    /// <summary>The errors logged so far, but for the time fetch, which finds no server on a test machine.</summary>
    protected IEnumerable<string> Errors => Scene.Host.Errors.Where(e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal));
}
