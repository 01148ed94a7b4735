namespace Game.UI;

/// <summary>How a role's state bubble looks: with its background, or the icon alone.</summary>
public enum FollowUIType
{
    None = 0,
    OnlyIcon = 1,
}
