using System.Text.Json.Serialization;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Core.Utils;

/// <summary>
/// Flip-book animation on an animation state: the state's normalised time picks one model of the
/// sequence and the first mesh renderer of the animated object (or its children) shows it.
/// </summary>
public sealed class AnimatorSequencePlayer : StateBehaviour
{
    [JsonIgnore]
    private MeshRenderer? _meshFilter;

    [JsonInclude]
    [JsonPropertyName("sequence")]
    private List<string> _sequence = new();

    public AnimatorSequencePlayer()
    {
    }

    /// <param name="sequence">Content paths of the frame models, in order.</param>
    public AnimatorSequencePlayer(IEnumerable<string> sequence) => _sequence = sequence.ToList();

    [JsonIgnore]
    public IReadOnlyList<string> Sequence => _sequence;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        _meshFilter = animator.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        Show(state.NormalizedTime);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state) => Show(state.NormalizedTime);

    /// <summary>The frame at <paramref name="t"/>: index = truncation of lerp(0, count − 1, t), t clamped to [0, 1]; null when empty.</summary>
    public string? GetMesh(float t)
    {
        if (_sequence.Count == 0)
        {
            return null;
        }

        var index = (int)Phalanx.Engine.MathUtil.Lerp(0f, _sequence.Count - 1, float.IsNaN(t) ? 0f : t);
        return _sequence[index];
    }

    private void Show(float t)
    {
        var mesh = GetMesh(t);
        if (mesh is null || !_meshFilter.Exists())
        {
            return;
        }

        _meshFilter.Mesh = MeshKind.Model;
        _meshFilter.Model = mesh;
    }
}
