namespace Zul.Platform;

/// <summary>Draws a mesh at its object's transform; the mesh can be swapped at any time (wheel designs, LODs).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    internal override Mesh? DrawnMesh => Mesh;

    /// <summary>Set by static batching on the merged chunks it makes.</summary>
    public bool IsStaticBatch { get; internal set; }
}
