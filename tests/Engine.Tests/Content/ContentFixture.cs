using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Engine.Tests.Content;

/// <summary>A runtime, a temporary content folder for small documents, and the error lines logged.</summary>
public abstract class ContentFixture : RuntimeFixture
{
    protected ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "fletchline-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Assets.Clear();
        Layers.Reset();
    }

    protected string Root { get; }

    protected IReadOnlyList<string> Errors => Logs.Errors;

    /// <summary>Error lines about this test's own documents (they name its content folder) are what it tests.</summary>
    protected void ExpectContentErrors() => Logs.Expect(Path.GetFileName(Root) + "/");

    protected void Write(string relativePath, string json)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    protected ContentLibrary Library()
    {
        var library = new ContentLibrary(Root, typeof(ContentFixture).Assembly);
        library.Attach(Runtime);
        return library;
    }

    /// <summary>Writes the document as scene 0 and loads it.</summary>
    protected ContentLibrary LoadScene(string sceneJson)
    {
        Write("scenes/0_Test.json", sceneJson);
        var library = Library();
        Runtime.LoadSceneNow(0);
        return library;
    }

    /// <summary>An object of the active scene by path of names from the top.</summary>
    protected SceneObject Obj(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var root in Runtime.ActiveScene.RootObjects)
        {
            if (root.Name == parts[0])
            {
                var found = parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject;
                return found ?? throw new InvalidOperationException($"no object '{path}'");
            }
        }

        throw new InvalidOperationException($"no root object '{parts[0]}'");
    }

    protected override void Cleanup()
    {
        Layers.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
