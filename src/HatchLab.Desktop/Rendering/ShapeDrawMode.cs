namespace HatchLab.Desktop.Rendering;

/// <summary>How shape parts reach the GPU.</summary>
public enum ShapeDrawMode
{
    /// <summary>One instanced draw per shape and group, matrix and colour per instance.</summary>
    Instanced,
    /// <summary>One raylib DrawMesh per part with the colour in the material; kept to compare against.</summary>
    Batched,
}
