namespace Fletchline.Engine.Content;

/// <summary>What references in a document resolve against: its own objects, and the library's templates.</summary>
internal interface IReferenceScope
{
    /// <summary>The object at a path of names from the document's top level, or null.</summary>
    SceneObject? FindObject(string path);

    /// <summary>A template's root; throws <see cref="ContentException"/> when it is unknown or broken.</summary>
    SceneObject GetTemplate(string name);
}
