using System.Globalization;
using System.Text;
using Engine.Core;
using Sound.Containers;
using Sound.Execution;
using Sound.Tree;
using Sound.Utilities;

namespace Sound.Project;

/// <summary>Hands one row to the executor: its argument, the row, the event, the target node, the play ID, the parent.</summary>
public delegate void ExecuteSubSoundEventHandler(SubEventDataArg arg, SubSoundEvent row, string eventName, ContainerTreeElement? node,
    int id, Transform? parent, bool isEvent);

/// <summary>A sound event: an ordered list of action rows. Its asset name is the event's name (no ":").</summary>
public sealed class SoundEvent : SoundAsset, INeedInitSerialize
{
    public List<SubSoundEvent>? elementList;

    public void Init() => elementList = [];

    /// <summary>A summary of the enabled rows for the log; "" when every row is disabled, none without rows.</summary>
    public string? GetSubEventListFormat()
    {
        if (elementList is not { Count: > 0 }) return null;
        var sb = new StringBuilder();
        foreach (var row in elementList)
        {
            if (row is null || !row.enableSelf) continue;
            sb.Append('\n').Append(row.executeSoundType.ToString());
            if (!RuntimeUtils.IsControlAll(row.executeSoundType)) sb.Append(" Container : ").Append(row.referenceContainerBox?.referenceName);
            sb.Append(string.Format(CultureInfo.CurrentCulture, "  Delay : {0} Fade : {1} SetData : {2}", row.mSubEventDelay, row.mFade, row.mSetData));
        }
        return sb.Length == 0 ? string.Empty : "触发事件 : <-- " + name + " -->\n" + sb;
    }

    public void OnContainerDelete(int elementID)
    {
        foreach (var row in elementList ?? []) row.OnContainerDelete(elementID);
    }

    public void RefreshInfo()
    {
        foreach (var row in elementList ?? []) row.RefreshInfo();
    }

    public void ReferenceContainerDelete(string containerName)
    {
        foreach (var row in elementList ?? []) row.ReferenceContainerDelete(containerName);
    }

    public void ReferenceContainerRename(string oldName, string newName)
    {
        foreach (var row in elementList ?? []) row.ReferenceContainerRename(oldName, newName);
    }
}
