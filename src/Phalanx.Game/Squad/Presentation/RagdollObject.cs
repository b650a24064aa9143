using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;

namespace Phalanx.Game.Squad.Presentation;

/// <summary>The body of a ragdoll that a dying character leaves behind; <see cref="Diactivate"/> freezes it.</summary>
public class RagdollObject : Component
{
    [Tunable]
    private PhysicsBody? _centerBody = null;

    private readonly List<PhysicsBody> _bodies = new();

    public PhysicsBody? CenterBody => _centerBody;

    /// <summary>Makes every physics body among the children kinematic.</summary>
    public void Diactivate()
    {
        SceneObject.GetComponentsInChildren(_bodies, true);
        foreach (var body in _bodies)
        {
            body.IsKinematic = true;
        }
    }
}
