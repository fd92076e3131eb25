namespace Ferrox.Platform.Core;

/// <summary>
/// The steps <see cref="Engine.Run(Component, ComponentStep)"/> calls by name. A value rather than a delegate, so
/// activating or destroying an object does not allocate one delegate per component and step.
/// </summary>
internal enum ComponentStep
{
    Awake,
    Enable,
    Disable,
    Destroy,
}
