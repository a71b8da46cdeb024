/// <summary>The provider under the name older scenes give it; it behaves as <see cref="LevelPrefabsProvider"/>.</summary>
public class LevelPiecesProvider : LevelPrefabsProvider
{
}
