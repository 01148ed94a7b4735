using Engine.Core;

namespace Game.World.View;

/// <summary>The game scene's own component; the scene driver does the scene's work, so its hooks stay empty.</summary>
public sealed class GameSceneController : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
