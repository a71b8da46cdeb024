/// <summary>A track piece without bodies to release.</summary>
public class PlatformlessScript : LevelGenerationElement
{
}
