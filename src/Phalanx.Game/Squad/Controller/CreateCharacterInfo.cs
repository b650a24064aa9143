using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Controller;

/// <summary>One row of the squad's soldier table: a tier and the soldier template of that tier.</summary>
public sealed class CreateCharacterInfo : IContentValidation
{
    [Tunable]
    [Range(1, 99)]
    private int _tier = 0;

    [Tunable]
    private Template? _template = null;

    public CreateCharacterInfo()
    {
    }

    public CreateCharacterInfo(int tier, Template template)
    {
        _tier = tier;
        _template = template;
    }

    public int Tier => _tier;

    public Template Template => _template ?? throw new InvalidOperationException($"The soldier row of tier {_tier} names no template.");

    public void Validate(ContentValidation validation) =>
        validation.Require(_template is not null, "template", $"the row of tier {_tier} must name a soldier template");
}
