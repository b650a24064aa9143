namespace Phalanx.Engine.Content;

/// <summary>Settings and data classes implement this for checks that plain field rules cannot express.</summary>
public interface IContentValidation
{
    void Validate(ContentValidation validation);
}
