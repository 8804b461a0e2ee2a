/*
 * Tracks how far a component's lifecycle has advanced; a clone restarts at Created.
 */
namespace Delvora.Engine.Scene;

internal enum ComponentState
{
    Created,
    Awoken,
    Started,
    Destroyed,
}
