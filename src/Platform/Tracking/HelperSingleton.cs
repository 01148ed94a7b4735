using Foundation.Base;

namespace Platform.Tracking;

/// <summary>
/// The tracking library's component singleton: one instance under the persistent entity "Boot", found in the scene or
/// made on first use, and none while its type is being destroyed. It is the foundation's singleton with its flags, so
/// the tracking client follows the same start-up and shut-down rules as every other singleton.
/// Rules for subclasses: as for <see cref="ComponentSingleton{T}"/>; set up in <see cref="ComponentSingleton{T}.Init"/>.
/// </summary>
public abstract class HelperSingleton<T> : ComponentSingleton<T> where T : HelperSingleton<T>;
