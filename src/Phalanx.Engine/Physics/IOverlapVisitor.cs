namespace Phalanx.Engine.Physics;

/// <summary>
/// Receives the colliders a sphere search may touch, for callers that pick their own best: a struct visitor
/// keeps the search free of allocations and of a results list, and the exact shape test runs only for the
/// candidates the caller still wants.
/// </summary>
public interface IOverlapVisitor
{
    /// <summary>
    /// One collider on the asked layers whose bounds come within the sphere, each at most once per search.
    /// <see cref="OverlapCandidate.ReachesSphere"/> tells whether its shape does (what the overlap query finds).
    /// </summary>
    void Visit(in OverlapCandidate candidate);
}
