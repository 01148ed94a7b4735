/*
 * Packages actions of the authoring tool as objects that take their inputs at construction and do
 * their work in Execute. Creating and deleting containers edits the tree reached through
 * VQSoundResources.instance and raises code events around the edit. The delete-event, drop, parse
 * and rename commands change no data themselves: they only raise a code event through
 * CodeEventManager and leave the work to its listeners. Refreshing a clip goes straight to the
 * containers in the tree and raises no event.
 */
using Engine.Audio;
using Sound.Containers;
using Sound.Project;
using Sound.Tree;

namespace Sound.Authoring;

/// <summary>A command of the authoring tool's windows on the project.</summary>
public interface ICommand
{
    void Execute();
}

/// <summary>
/// Has the same shape as ICommand but no relation to it, so a refresh cannot be passed where an
/// ICommand is expected.
/// </summary>
public interface IRefreshCommand
{
    void Execute();
}

/// <summary>Adds a container of a kind, with a default name, under a parent.</summary>
public sealed class CreateContainerCommand(ContainerTreeElement parent, ContainerType kind) : ICommand
{
    public void Execute()
    {
        var node = VQSoundResources.instance?.treeAsset?.AddContainer(parent, kind, string.Empty);
        // Null when there are no resources, no tree or no new node; listeners then hear nothing.
        if (node is null) return;
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.CreateContainer, new CodeEventArg { data = node });
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RefreshAllMixerContainerMap, null);
    }
}

/// <summary>Deletes containers, telling the windows before and after.</summary>
public sealed class DeleteContainerCommand(List<ContainerTreeElement> nodes) : ICommand
{
    public void Execute()
    {
        var tree = VQSoundResources.instance?.treeAsset;
        if (tree is null) return;
        // Raised before the removal, while the nodes are still in the tree. Listeners get the same
        // list instance that DeleteContainers uses next, so changing it here would change what is
        // deleted.
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.DeleteContainer, new CodeEventArg { data = nodes });
        tree.DeleteContainers(nodes);
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.ClearSelectContainer, null);
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RefreshAllMixerContainerMap, null);
    }
}

public sealed class DeleteEventCommand : ICommand
{
    /// <summary>
    /// Carries no argument, so a listener has to find the event to delete from its own state.
    /// </summary>
    public void Execute() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.DeleteEvent, null);
}

public sealed class DropContainerCommand : ICommand
{
    public void Execute() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RefreshAllMixerContainerMap, null);
}

public sealed class ParseContainerCommand : ICommand
{
    public void Execute() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RefreshAllMixerContainerMap, null);
}

public sealed class ParseEventCommand : ICommand
{
    public void Execute() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RefreshAllContainerEventMap, null);
}

public readonly struct RefreshAllContainerEventMapCommand : IRefreshCommand
{
    public void Execute() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RefreshAllContainerEventMap, null);
}

public sealed class RenameContainerCommand(string oldName, string newName) : ICommand
{
    /// <summary>
    /// Both names travel in the argument because the tree is not touched here.
    /// </summary>
    public void Execute() =>
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RenameContainer, new CodeEventArg { data = new RenameContainerArg(oldName, newName) });
}

/// <summary>Asks every clip container that uses the clip to refresh it.</summary>
public sealed class RefreshAudioClipCommand(AudioClip clip) : IRefreshCommand
{
    public void Execute()
    {
        var tree = VQSoundResources.instance?.treeAsset;
        // A missing instance, tree or element list all end here; below, a node without a container
        // fails the type test and is skipped.
        if (tree?.treeElements is not { } nodes) return;
        foreach (var node in nodes)
            if (node.referenceContainer is ICanGetAllReferenceAudioClip clips) clips.RefreshClipIfSame(clip);
    }
}

public sealed class RefreshAudioElementCommand(int id, RefreshContainerBoxArgs args) : IRefreshCommand
{
    public int Id { get; } = id;

    public RefreshContainerBoxArgs Args { get; } = args;

    public void Execute()
    {
    }
}
