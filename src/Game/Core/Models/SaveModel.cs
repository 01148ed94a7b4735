using Foundation.Architecture;
using Foundation.Persistence;

namespace Game.Core.Models;

/// <summary>
/// A save model over one record: at its registration it reads its file or, when there is none, builds the first-run
/// record. Rules for subclasses: name the file in <see cref="GetModelName"/> and build the first-run record in
/// <see cref="CreateFirstRunData"/>; a stored record is used exactly as stored.
/// </summary>
public abstract class SaveModel<T> : ManagedModel<T> where T : class
{
    protected IPersistentFile? _saveTool;

    protected override void OnInit()
    {
        _saveTool = this.GetUtility<IPersistentFile>();
        Data = _saveTool?.Read<T>(GetModelName()) ?? CreateFirstRunData();
    }

    protected abstract T CreateFirstRunData();
}
