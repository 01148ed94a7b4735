namespace Game.Core.Systems;

/// <summary>The periods of the game day.</summary>
public enum TimeType
{
    None = 0,
    Daytime = 1,
    Dusk = 2,
    Night = 3,
    NightOff = 4,
    Dawn = 5,
}
