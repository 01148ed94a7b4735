using Foundation.Architecture;
using Game.World.Roles;

// The records are the whole content of the save files: class names, field names and field order are what the files
// carry, so none of them may be renamed or reordered.
#pragma warning disable CA1051, CA1002, CA2227 // Public fields and concrete collections are the save format itself.

namespace Game.Core.Models;

/// <summary>The "s_user" record: wallet, game clock, game level, avatar and time bookkeeping.</summary>
[Serializable]
public sealed class UserModelData
{
    public string? userId;
    public string? userPlatform;
    public BindableProperty<long> money = new();
    public BindableProperty<long> gem = new();
    public BindableProperty<long> power = new();
    public BindableProperty<long> usedPower = new();
    public DateTime lastLeaveDate;
    public long onlineTime;
    public BindableProperty<DateTime> gameTime = new();
    public int gamePassDay;
    public BindableProperty<int> gameLevel = new();
    public string? playerRoleID;
    public string? playerName;
}

/// <summary>The "s_project" record: the signable list and its cooldown, contracts by room, progress by project.</summary>
[Serializable]
public sealed class ProjectModelData
{
    public BindableProperty<int> listRefreshCooldown = new();
    public List<int> signProjectDataList = [];
    public Dictionary<int, ProjectContractData> projectContractDataDic = [];
    public Dictionary<int, ProjectData> projectDataDic = [];
}

/// <summary>One signed contract of a theatre room.</summary>
[Serializable]
public sealed class ProjectContractData
{
    public int roomId;
    public int projectId;
    public BindableProperty<int> restTime = new();
    public BindableProperty<bool> isWorking = new();
    public int earning;
    public int earningAddition;
    public int expAddition;
    public int workPlaceId;
}

/// <summary>The progress of one project.</summary>
[Serializable]
public sealed class ProjectData
{
    public int movieId;
    public BindableProperty<float> curExp = new();
    public float tarExp;
    public int level;
}

/// <summary>The "s_room" record: one record per known room.</summary>
[Serializable]
public sealed class AllRoomData
{
    public Dictionary<int, RoomData> roomData = [];
}

/// <summary>One room: state, level, experience, build countdown and equipment levels.</summary>
[Serializable]
public sealed class RoomData
{
    public int roomID;
    public int roomState;
    public int level;
    public BindableProperty<int> exp = new();
    public int maxExp;
    public BindableProperty<int> unlockTime = new();
    public Dictionary<int, int> equipmentLevel = [];
    public Dictionary<int, int> workerIDs = [];
}

/// <summary>The "s_roleSave" record: the hired staff in hiring order.</summary>
[Serializable]
public sealed class AllRoleSaveData
{
    // Shares its name with its element class, as the file does.
    public List<RoleSaveData> RoleSaveData = [];
}

/// <summary>One hired staff member.</summary>
[Serializable]
public sealed class RoleSaveData
{
    public string? roleId;
    public int roomID;
    public int equipId;
    public int sleepPosIndex;
    public int workPosIndex;
    public RoleWorkType workType;
}

/// <summary>The "s_scene" record: current and previous scene build indices.</summary>
[Serializable]
public sealed class SceneSaveData
{
    public int currentSceneId;
    public int lastSceneId;
}

/// <summary>The "s_windstormSave" record: storm countdown, blocked rooms and doors, trapped staff.</summary>
[Serializable]
public sealed class WindstormSaveData
{
    public float windstormCountDown;
    public List<int> needDigRoomId = [];
    public List<int> needDigCommonRoomIndex = [];
    public Dictionary<int, List<int>> NeedDigRoles = [];
}
