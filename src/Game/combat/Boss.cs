using Fletchline.Engine;

public class Boss : Component
{
    public SceneObject? faceObj;
    public SceneObject? textObj;
}
