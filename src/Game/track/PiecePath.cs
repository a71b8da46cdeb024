using Fletchline.Engine;

/// <summary>Names a track object by its path from its piece ("PieceX(Clone)/Group/Gate"), for load errors.</summary>
public static class PiecePath
{
    public static string Of(SceneObject obj)
    {
        var name = obj.Name;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            name = t.SceneObject.Name + "/" + name;
            if (t.SceneObject.GetComponent<LevelGenerationElement>() != null)
            {
                break;
            }
        }

        return name;
    }

    /// <summary>Restarts an effect object: off, then on, so what plays on enable plays again.</summary>
    public static void Restart(SceneObject? obj)
    {
        if (obj != null)
        {
            obj.SetActive(false);
            obj.SetActive(true);
        }
    }
}
