namespace Game.Core.Config;

/// <summary>The ten shipped tables; start-up loads them all and refuses to go on without one.</summary>
public static class GameTables
{
    /// <summary>Loads every table; throws naming each table that is missing or unreadable.</summary>
    public static void LoadAll()
    {
        var missing = new List<string>();
        if (DisasterTriggerTemplateData.Instance is null) missing.Add(nameof(DisasterTriggerTemplateData));
        if (GlobalTemplateData.Instance is null) missing.Add(nameof(GlobalTemplateData));
        if (ProjectLevelTemplateData.Instance is null) missing.Add(nameof(ProjectLevelTemplateData));
        if (ProjectRandomTemplateData.Instance is null) missing.Add(nameof(ProjectRandomTemplateData));
        if (ProjectTemplateData.Instance is null) missing.Add(nameof(ProjectTemplateData));
        if (RoleTemplateData.Instance is null) missing.Add(nameof(RoleTemplateData));
        if (RoomEquipTemplateData.Instance is null) missing.Add(nameof(RoomEquipTemplateData));
        if (RoomProgressTemplateData.Instance is null) missing.Add(nameof(RoomProgressTemplateData));
        if (RoomTemplateData.Instance is null) missing.Add(nameof(RoomTemplateData));
        if (StringTemplateData.Instance is null) missing.Add(nameof(StringTemplateData));
        if (missing.Count > 0)
            throw new InvalidDataException("Configuration tables missing or unreadable: " + string.Join(", ", missing));
    }
}
