namespace Vorn.Engine;

/// <summary>
/// A component that can make its run-time state (buffers, bindings) ready while its object is still
/// switched off. The loop asks every such component of a scene's inactive objects when the scene's
/// load ends, so that an object first shown in play (a later wave, another form) builds nothing then.
/// </summary>
internal interface IPrepareAhead
{
    void PrepareAhead();
}
