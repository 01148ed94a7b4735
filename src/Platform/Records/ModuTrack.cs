/*
 * Takes level, reward-video, resource and withdrawal calls through empty bodies, so arguments are
 * neither checked, stored nor sent and the calls need no order; the level events that do go out
 * are sent by LevelHelper.
 */
namespace Platform.Records;

/// <summary>A second tracking interface that the game may call; every operation does nothing.</summary>
public static class ModuTrack
{
    /// <summary>
    /// A default value reads as uncompleted, because that member is 0.
    /// </summary>
    public enum LevelEndType
    {
        uncompleted = 0,
        success = 1,
        fail = 2,
    }

    public enum ResourceType
    {
        coin = 0,
        cash = 1,
        coupon = 2,
    }

    /// <summary>
    /// Declares no members, so callers of GetResource can pass only default or a cast number such
    /// as (ResourceSource)1.
    /// </summary>
    public enum ResourceSource;

    /// <summary>Not used.</summary>
    public static TimeRecord LevelTime { get; } = new();

    public static void LevelStart(int id)
    {
    }

    public static void LevelEnd(int id, LevelEndType endtype)
    {
    }

    public static void LevelComplete()
    {
    }

    public static void ShowRewardVideo(int sceneId)
    {
    }

    public static void ClickRewardVideo(int sceneId)
    {
    }

    public static void GetResource(ResourceType resType, int value, ResourceSource resSource)
    {
    }

    public static void CostResource(ResourceType resType, int value)
    {
    }

    public static void WithDraw(int taskId, int value)
    {
    }
}
