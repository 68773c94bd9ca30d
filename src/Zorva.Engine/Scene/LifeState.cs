namespace Zorva.Engine.Scene;

/// <summary>Where a component stands in its life cycle.</summary>
internal enum LifeState
{
    Created,
    Awoken,
    Started,
    Destroyed,
}
