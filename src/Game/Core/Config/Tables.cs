/*
 * Gives each row type a table class of its own. Every class passes itself to GameTable as the
 * first type argument, so the base can tell the tables apart by type. GameTables.LoadAll reads
 * Instance on each of them, so a table added here needs a line there too, or start-up will not
 * check it.
 */
namespace Game.Core.Config;

public sealed class DisasterTriggerTemplateData : GameTable<DisasterTriggerTemplateData, DisasterTriggerTemplate>;

public sealed class GlobalTemplateData : GameTable<GlobalTemplateData, GlobalTemplate>;

public sealed class ProjectLevelTemplateData : GameTable<ProjectLevelTemplateData, ProjectLevelTemplate>;

public sealed class ProjectRandomTemplateData : GameTable<ProjectRandomTemplateData, ProjectRandomTemplate>;

public sealed class ProjectTemplateData : GameTable<ProjectTemplateData, ProjectTemplate>;

public sealed class RoleTemplateData : GameTable<RoleTemplateData, RoleTemplate>;

public sealed class RoomEquipTemplateData : GameTable<RoomEquipTemplateData, RoomEquipTemplate>;

public sealed class RoomProgressTemplateData : GameTable<RoomProgressTemplateData, RoomProgressTemplate>;

public sealed class RoomTemplateData : GameTable<RoomTemplateData, RoomTemplate>;

public sealed class StringTemplateData : GameTable<StringTemplateData, StringTemplate>;
