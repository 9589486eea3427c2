namespace Engine.UI;

/// <summary>A component that reworks the vertex stream of the text on its object, in component order.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
