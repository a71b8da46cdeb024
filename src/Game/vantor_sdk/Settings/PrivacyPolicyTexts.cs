/*
 * Carries four replacement texts that are checked once, in the constructor, and cannot change
 * afterwards.
 */
namespace VantorSDK;

/// <summary>Texts that replace the consent popup's own at run time; every one must hold more than white space.</summary>
public sealed class PrivacyPolicyTexts
{
    public PrivacyPolicyTexts(string header, string description, string link, string acceptButton)
    {
        // The first text that fails stops construction with an ArgumentException naming its
        // parameter.
        Check(header, nameof(header));
        Check(description, nameof(description));
        Check(link, nameof(link));
        Check(acceptButton, nameof(acceptButton));
        Header = header;
        Description = description;
        Link = link;
        AcceptButton = acceptButton;
    }

    public string Header { get; }

    public string Description { get; }

    public string Link { get; }

    public string AcceptButton { get; }

    /// <summary>
    /// Null, empty and blank text all fail; being public, it lets a caller test a text before
    /// constructing.
    /// </summary>
    public static bool IsTextValid(string? text) => !string.IsNullOrWhiteSpace(text);

    private static void Check(string? text, string parameter)
    {
        if (!IsTextValid(text))
        {
            throw new ArgumentException("Invalid text!", parameter);
        }
    }
}
