namespace Game.World.Triggers;

/// <summary>The states of a door's animator; each value's name is the name of the state played.</summary>
public enum ItemAnimName
{
    Open = 0,
    Close = 1,
}
