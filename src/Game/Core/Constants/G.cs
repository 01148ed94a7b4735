/*
 * Gathers the numbers and texts the game shares, grouped by topic; LoadingScene, for instance,
 * takes its timings and tween name from LoadingConst. Nothing here holds changing state. The
 * states and types are plain ints, so the compiler does not stop a value of one group from being
 * passed where another is meant. Constants are copied into the code that uses them at compile
 * time, so a changed value reaches another assembly only once that is rebuilt too.
 */
using System.Numerics;

namespace Game.Core.Constants;

/// <summary>The game's constants, one nested group per topic.</summary>
public static class G
{
    public static class RoomState
    {
        public const int Lock = 0;
        public const int Build = 1;
        /// <summary>
        /// Unlock is 2 for a room but 1 in RoomEquipState, so the two states cannot be compared
        /// with each other.
        /// </summary>
        public const int Unlock = 2;
    }

    public static class RoomType
    {
        public const int Boss = 1;
        public const int Power = 2;
        public const int Theatre = 3;
        public const int Toilet = 4;
    }

    public static class EquipmentType
    {
        public const int Default = 0;
        public const int WorkBench = 1;
        public const int Machine = 2;
        public const int Oxygen = 3;
        public const int Cabinet = 4;
        public const int Plant = 5;
        /// <summary>
        /// Shares its name but not its number with RoomType.Toilet, which is 4.
        /// </summary>
        public const int Toilet = 6;
        public const int Wash = 7;
        public const int Trash = 8;
        public const int Alternator = 9;
        public const int Battery = 10;
        public const int BossTable = 11;
        public const int BossCabinet = 12;
    }

    public static class ProjectContractState
    {
        public const int CanSign = 0;
        public const int Signing = 1;
        public const int Timeout = 2;
        public const int Upgrade = 3;
        public const int NeedSeat = 4;
        public const int FullSign = 5;
    }

    public static class RoomEquipState
    {
        public const int Research = 0;
        public const int Unlock = 1;
        public const int Max = 2;
        public const int Upgrade = 3;
    }

    public static class UISortInitialValue
    {
        /// <summary>
        /// The bases leave room for steps of SortInterval: from 1000 to 3000 there are 20 steps of
        /// 100 before a ground sort would reach the normal base, then 40 up to 7000 and 20 up to
        /// 9000.
        /// </summary>
        public const int GroundStartSort = 1000;
        public const int NormalStartSort = 3000;
        public const int UpperStartSort = 7000;
        public const int TopStartSort = 9000;
        public const int SortInterval = 100;
    }

    public static class DefaultValue
    {
        public const int FrontRoleId = 1;
    }

    /// <summary>Navigation-area bits; path masks add them up.</summary>
    public static class NavLayerConst
    {
        /// <summary>
        /// Each area is a single bit, double the one before, so a sum names its areas without
        /// ambiguity: Walkable + Door1 is 513. Add an area only once, since Room1 + Room1 is 32,
        /// which is Room2. A further area would need the next free bit, 32768.
        /// </summary>
        public const int Walkable = 1;
        public const int NotWalkable = 2;
        public const int Jump = 4;
        public const int Shortcut = 8;
        public const int Room1 = 16;
        public const int Room2 = 32;
        public const int Room3 = 64;
        public const int Room4 = 128;
        public const int Room5 = 256;
        public const int Door1 = 512;
        public const int Door2 = 1024;
        public const int GotoRoom = 2048;
        public const int GotoForcing = 4096;
        public const int GotoOil = 8192;
        public const int BossRoom = 16384;
    }

    /// <summary>Hour bands of the game clock (start inclusive, end exclusive) and real seconds per game minute.</summary>
    public static class GameTimeConst
    {
        /// <summary>
        /// Each band ends at the hour where the next starts, so every hour falls in exactly one
        /// band; move an end and the following start together. A full day takes 960 real seconds
        /// from 8 to 24 and 240 from 0 to 8, 20 minutes in all.
        /// </summary>
        public const int DaytimeStart = 8;
        public const int DaytimeEnd = 17;
        public const int DaytimeRealSecond = 1;
        public const int DuskStart = 17;
        public const int DuskEnd = 20;
        public const int DuskRealSecond = 1;
        public const int NightStart = 20;
        public const int NightEnd = 24;
        public const int NightRealSecond = 1;
        /// <summary>
        /// The hours after midnight form a band of their own because the clock goes from 23 back to
        /// 0, and one start-to-end range could not span that.
        /// </summary>
        public const int NightOffStart = 0;
        public const int NightOffEnd = 6;
        /// <summary>
        /// Half a second per game minute: the six hours from 0 to 6 pass in 360 × 0.5 = 180 real
        /// seconds. The value is a float, unlike the whole seconds of the bands before it.
        /// </summary>
        public const float NightOffRealSecond = 0.5f;
        public const int DawnOffStart = 6;
        public const int DawnOffEnd = 8;
        public const float DawnOffRealSecond = 0.5f;
    }

    public static class RoleMoveParameter
    {
        public const float WalkSpeed = 2.5f;
        public const float CarryWalkSpeed = 1.5f;
        public const float RunSpeed = 3.5f;
        public const float AngularSpeed = 500f;
    }

    public static class SpecialBehaviorTimeConst
    {
        public const float ToiletRoomTimer = 1f;
        public const float SandstormTimer = 180f;
        public const float PersonToiletTimer = 120f;
        public const float GotoToiletThresholdValue = 50f;
    }

    public static class LoadingConst
    {
        /// <summary>
        /// Serves LoadingScene twice: as the share of the track the first move fills, and as the
        /// load progress at which the held scene counts as ready. Set above what a held load
        /// reports, it would keep that wait from ending.
        /// </summary>
        public const float FirstLoadMaxProgress = 0.9f;
        /// <summary>
        /// Longer than FirstLoadWaitTime, so the bar is still moving when the load begins. A load
        /// that is ready early cuts this move short, and the last one starts from the width
        /// reached.
        /// </summary>
        public const float FirstLoadDuration = 2.0f;
        public const float FirstLoadWaitTime = 0.5f;
        /// <summary>
        /// Also the wait before the new scene is activated, so the bar has time to fill first.
        /// </summary>
        public const float LastLoadDuration = 0.1f;
        /// <summary>
        /// The id under which SetSliderFill ends the running move before starting another, so that
        /// two moves do not pull at the same width.
        /// </summary>
        public const string SliderTweenName = "SliderTween";
    }

    public static class WindstormUIEffectTime
    {
        public const float EffectDuringTime = 5f;
        public const float StartDelay = 4f;
        public const float BeBlack = 1f;
        public const float BeWhite = 1.8f;
        public const float DuringBlack = 1f;
    }

    public static class GuestExciteConst
    {
        public const float ExciteCdTimer = 10f;
        public const float ExciteCheckTimer = 25f;
        public const float ExciteDuringTimer = 20f;
    }

    public static class GuestMoodValueConst
    {
        /// <summary>
        /// The upper bounds must stay in rising order for the moods to remain distinct; 999 lies
        /// far above the rest.
        /// </summary>
        public const float AngerMax = 40f;
        public const float NormalMax = 70f;
        public const float HappyMax = 95f;
        public const float SurpriseMax = 999f;
        /// <summary>
        /// Lies between NormalMax and HappyMax, so a mood of 75 is past the normal bound yet still
        /// too low here.
        /// </summary>
        public const float CanExcitedMinMoodValue = 79f;
        public const float AddExpValue = 20f;
        public const float ReduceExpValue = 0.5f;
    }

    public static class GuestExpMultipleConst
    {
        /// <summary>
        /// As factors on 10 experience, these give 5, 7, 10, 12 and 20; only Happy leaves the
        /// amount as it is.
        /// </summary>
        public const float Anger = 0.5f;
        public const float Normal = 0.7f;
        public const float Happy = 1.0f;
        public const float Surprise = 1.2f;
        public const float Excited = 2.0f;
    }

    public static class DataSaveString
    {
        /// <summary>
        /// Changing one of these texts would leave data stored under the old one out of reach.
        /// </summary>
        public const string SAVE_USER = "s_user";
        public const string SAVE_PROJECT = "s_project";
        public const string SAVE_ROOM = "s_room";
        public const string SAVE_RoleSave = "s_roleSave";
        public const string SAVE_SCENE = "s_scene";
        public const string SAVE_WindstormSave = "s_windstormSave";
    }

    public static class AssetPath
    {
        /// <summary>
        /// The paths end in a slash so that a name can be appended directly: with AtlasName.Common
        /// this gives UI/Atlas/Common.
        /// </summary>
        public const string DynamicTexturePath = "UI/Atlas/";
        public const string UnpackTexturePath = "UI/Unpack/";
        public const string ParticlesPath = "Particles/";
        public const string UIBlueprintPath = "UI/Blueprint/";
    }

    public static class FixedObjectName
    {
        public const string UIRootName = "UIRoot";
        public const string UIMarkName = "UIMark";
        public const string UICameraName = "UICamera";
        public const string PlaneName = "Aircraft";
        public const string GoodsPlaneName = "GoodsAircraft";
    }

    public static class AtlasName
    {
        public const string Emoji = "Emoji";
        public const string ProjectIcon = "ProjectIcon";
        public const string RoomPanel = "RoomPanel";
        public const string Common = "Common";
        public const string RoomBuild = "RoomBuild";
        public const string MovieUpgradePanel = "MovieUpgradePanel";
    }

    public static class SoundString
    {
        public const string COMMON_POPUPNORMALS = "Common_PopupNormals";
        public const string COMMON_GETREWARDS = "Common_GetRewards";
        public const string COMMON_BUTTON = "Common_Button";
        public const string Common_GETGIFT = "Common_GetGift";
        public const string ACHIEVEMENT_GET_BUTTON = "AchievementPanel_GetButton";
        public const string COMMON_GET_STAR = "Common_GetStar";
        public const string COMMON_POPUPSPECIAL = "Common_PopupSpecial";
        public const string COMMON_CLOSE = "Common_close";
    }

    public static class QSString
    {
        public const string GET_COIN = "getCoin";
        public const string USE_COIN = "useCoin";
    }

    public static class ConstVector
    {
        /// <summary>
        /// Vector3 cannot be a const, so these are readonly fields set once. The offsets differ
        /// only in height, which keeps emoji, progress and text apart at 3, 2 and 1.2.
        /// </summary>
        public static readonly Vector3 PlayerEmojiOffset = new(0, 3, 0);
        public static readonly Vector3 PlayerProgressOffset = new(0, 2, 0);
        public static readonly Vector3 PlayerTextOffset = new(0, 1.2f, 0);
    }
}
