using Fletchline.Engine;

/// <summary>A piece template of a level unit, and whether the unit may pick it at random once its fixed sequence is used.</summary>
public class PrefabsAndRandomizable
{
    public bool isRandomizable = true;
    public SceneObject? prefab;
}
