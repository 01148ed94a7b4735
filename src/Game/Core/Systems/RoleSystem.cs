using Engine.Core;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Utils;
using Game.World.Roles;

namespace Game.Core.Systems;

/// <summary>Builds the scene entity of any role from the role table and numbers the roles of this run from 0.</summary>
public sealed class RoleSystem : AbstractSystem
{
    // Per process and never saved: every role, restored ones too, gets a fresh uid.
    private int _uid;

    protected override void OnInit()
    {
    }

    /// <summary>The role's model, instantiated at the root; none (logged) when the row or the blueprint is missing.</summary>
    public Entity? CreatRoleGo(AbstractRoleData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var row = RoleTemplateData.Instance?.Tem(data.RoleId);
        if (row is null)
        {
            Log.Error($"No role row \"{data.RoleId}\"; the role is not built.");
            return null;
        }
        return GameUtil.LoadBlueprint(row.ModelPath, null);
    }

    /// <summary>
    /// Builds the role's entity, adds the role component, gives it the next uid and initialises it with the data
    /// (which places and starts it). None, and no uid taken, when the model cannot be built.
    /// </summary>
    public T? CreatRole<T>(AbstractRoleData data) where T : AbstractRole
    {
        var go = CreatRoleGo(data);
        if (go == null) return null;
        var role = go.AddComponent<T>();
        // Before the start: a start state that reserves a place, joins a line or shows a bubble keys it on the uid,
        // and every role entering with the same default uid would take the others' places.
        data.Uid = _uid++;
        role.InitRole(data);
        return role;
    }
}
