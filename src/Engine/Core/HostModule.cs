namespace Engine.Core;

/// <summary>
/// A project's installer: it puts the project's assembly into the blueprint type registry and its resource and bundle
/// loaders, services and hooks into the host. The executable and the test host install the same list, in reference
/// order, through <see cref="Host.Install"/>. Rules for installers:
/// - Do only what must be in place before the first frame; nothing here may load content or touch the game's state.
/// - Process-wide registrations (type registry, resource loaders) must be safe to repeat: every new host installs again.
/// - Reach another project only by installing a service it asks the host for, never by filling a static slot of its.
/// </summary>
public delegate void HostModule(Host host);
