using HatchLab.Engine.Animation;
using HatchLab.Engine.Content;

namespace HatchLab.Engine.Cameras;

/// <summary>Lets a virtual camera's noise field name a profile file ("Cameras/Noise/Handheld"); unknown fields are rejected.</summary>
public static class CameraContent
{
    public static void Register(ContentLibrary library) =>
        library.RegisterLoader(new[] { ".json" }, (file, _) => AnimationContent.ReadStrict<NoiseProfile>(File.ReadAllText(file), library.RelativeFile(file)));
}
