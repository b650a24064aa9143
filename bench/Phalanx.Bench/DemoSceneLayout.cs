/*
 * Reads the demo scene's JSON and turns it into one typed record. Load walks the scene's objects,
 * picks out the camera component with its owner and the DemoUnits component, and copies their
 * properties into the record. A missing folder, component or property ends in an exception, as no
 * defaults are filled in.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Engine.Content;
using MeshKind = Phalanx.Engine.Rendering.MeshKind;

namespace Phalanx.Bench;

/// <summary>
/// What the reference drawing copies from the game's demo scene (content/scenes/Demo.json): the camera, the clear
/// colour, and the units' area, sizes, speeds and mix of meshes, so both draw the same crowd from the same place.
/// </summary>
internal sealed record DemoSceneLayout(
    Vector3 CameraPosition,
    float PitchDegrees,
    float FieldOfView,
    Raylib_cs.Color ClearColor,
    float HalfWidth,
    float NearZ,
    float FarZ,
    float MinCircle,
    float MaxCircle,
    float MinSpeed,
    float MaxSpeed,
    float UnitSize,
    MeshKind[] Meshes)
{
    public static DemoSceneLayout Load()
    {
        var root = ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("No content folder found (set PHALANX_CONTENT).");
        // Elements read from the document are valid only until it is disposed, so everything is
        // copied out before returning; ToArray forces the mesh names to be parsed in time.
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "scenes", "Demo.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        JsonElement? camera = null, cameraObject = null, units = null;
        foreach (var o in document.RootElement.GetProperty("objects").EnumerateArray())
        {
            // An object without components yields the default enumerator, which is empty.
            foreach (var c in o.TryGetProperty("components", out var cs) ? cs.EnumerateArray() : default)
            {
                switch (c.GetProperty("type").GetString())
                {
                    // The owner is kept too, since position and rotation belong to the object. The
                    // search goes on, so the last camera wins.
                    case "CameraComponent":
                        (camera, cameraObject) = (c, o);
                        break;
                    case "DemoUnits":
                        units = c;
                        break;
                }
            }
        }

        if (camera is not { } cam || cameraObject is not { } camObject || units is not { } u)
        {
            throw new InvalidOperationException("The demo scene has no camera or no units.");
        }

        var position = camObject.GetProperty("position");
        // Expects the form #RRGGBB: with the first character skipped, "#336699" becomes 51, 102,
        // 153, and alpha is fixed at 255.
        var clear = cam.GetProperty("clearColor").GetString()!;
        return new DemoSceneLayout(
            new Vector3(position[0].GetSingle(), position[1].GetSingle(), position[2].GetSingle()),
            camObject.GetProperty("rotation")[0].GetSingle(),
            cam.GetProperty("fieldOfView").GetSingle(),
            new Raylib_cs.Color(Convert.ToByte(clear[1..3], 16), Convert.ToByte(clear[3..5], 16), Convert.ToByte(clear[5..7], 16), (byte)255),
            u.GetProperty("halfWidth").GetSingle(),
            u.GetProperty("nearZ").GetSingle(),
            u.GetProperty("farZ").GetSingle(),
            u.GetProperty("minCircle").GetSingle(),
            u.GetProperty("maxCircle").GetSingle(),
            u.GetProperty("minSpeed").GetSingle(),
            u.GetProperty("maxSpeed").GetSingle(),
            u.GetProperty("unitSize").GetSingle(),
            u.GetProperty("meshes").EnumerateArray().Select(m => Enum.Parse<MeshKind>(m.GetString()!)).ToArray());
    }
}
