using Engine;

/// <summary>Someone or something on the street that the robbers' car knocks out of the way.</summary>
public sealed class Character : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == ChaseTags.RobberyCar) SceneObject.SetActive(false);
    }
}
