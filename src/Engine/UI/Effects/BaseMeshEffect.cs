namespace Engine.UI;

/// <summary>Base of the text mesh effects; an effect that is switched off leaves the mesh alone.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    public abstract void ModifyMesh(VertexHelper vh);

    /// <summary>True while the effect applies (switched on, object active).</summary>
    public bool IsActive() => isActiveAndEnabled;
}
