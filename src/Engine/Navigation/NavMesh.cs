using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The scene's navigation, as game code reaches it. The grid comes from the enabled <see cref="NavigationSurface"/>
/// of the loaded scenes (or one set by code); without one every query fails.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = NavGrid.AllAreas;

    /// <summary>The grid that answers queries now, or none.</summary>
    public static NavGrid? Grid
    {
        get => State(Host.Current).Current;
        set => State(Host.Current).Override = value;
    }

    /// <summary>See <see cref="NavGrid.CalculatePath"/>; false with an empty path when no grid is loaded.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var grid = Grid;
        if (grid is not null)
        {
            var found = grid.CalculatePath(from, to, areaMask, path);
            Host.Current.GetService<NavigationDebug>()?.Record(path);
            return found;
        }
        path.ClearCorners();
        return false;
    }

    internal static NavMeshState State(Host host)
    {
        var s = host.GetService<NavMeshState>();
        if (s is null) host.SetService(s = new NavMeshState());
        return s;
    }

    internal sealed class NavMeshState
    {
        public readonly List<NavigationSurface> Surfaces = [];

        public NavGrid? Override { get; set; }

        /// <summary>A grid set by code wins; otherwise the surface enabled last.</summary>
        public NavGrid? Current => Override ?? (Surfaces.Count > 0 ? Surfaces[^1].Grid : null);
    }
}
