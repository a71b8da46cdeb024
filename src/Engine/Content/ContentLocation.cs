namespace Fletchline.Engine.Content;

/// <summary>Where in the content a value sits: file, subject (an object path, a resource...), component and field.</summary>
internal readonly record struct ContentLocation(string File, string? Subject = null, string? Component = null, string? Field = null)
{
    public static ContentLocation ForObject(string file, string objectPath) => new(file, $"object '{objectPath}'");

    public ContentLocation WithComponent(string? component) => this with { Component = component, Field = null };

    public ContentLocation WithField(string? field) => this with { Field = field };

    /// <summary>"file: object 'A/B', component 'C', field 'D': message".</summary>
    public string Format(string message)
    {
        var sb = new System.Text.StringBuilder(File);
        bool any = false;
        void Part(string text)
        {
            sb.Append(any ? ", " : ": ");
            sb.Append(text);
            any = true;
        }

        if (Subject is not null)
        {
            Part(Subject);
        }

        if (Component is not null)
        {
            Part($"component '{Component}'");
        }

        if (Field is not null)
        {
            Part($"field '{Field}'");
        }

        sb.Append(": ").Append(message);
        return sb.ToString();
    }
}
