/*
 * Holds one project row that refers elsewhere by id: LevelId is text, as table keys are, while
 * WorkRoomId and PlantId are ints and need converting before they can match a text key.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>A project (a film).</summary>
public sealed class ProjectTemplate : IKey
{
    public string key = string.Empty;
    public string LevelId = string.Empty;
    public string Name = string.Empty;
    public string Disc = string.Empty;
    public int WorkRoomId;
    public string IconPath = string.Empty;
    public string CompanyIcon = string.Empty;
    public int PlantId;

    public string GetKey() => key;
}
