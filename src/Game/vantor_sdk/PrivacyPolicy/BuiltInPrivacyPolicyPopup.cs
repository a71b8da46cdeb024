/*
 * Builds the consent popup in code as a small tree: a shade over the whole screen and a window
 * holding the texts and two buttons. Create keeps the root inactive while it adds the parts and
 * hands them to the controller, then switches it on. Element makes and places each child, and Text
 * and Button build on it. PrivacyPolicyService calls Create when its template is missing or has no
 * controller, and it is the service that keeps the popup across scene loads and destroys it after
 * acceptance.
 */
using System.Numerics;
using Fletchline.Engine;

namespace VantorSDK.Module.PrivacyPolicy;

/// <summary>
/// The consent popup the SDK builds itself when the settings name no usable template: the same
/// question in a plain window (a header, the text, the link and accept buttons) on an overlay drawn
/// above everything else.
/// </summary>
public static class BuiltInPrivacyPolicyPopup
{
    public const string Name = "PrivacyPolicyPopup (built-in)";
    public const int SortOrder = 100;

    public static SceneObject Create()
    {
        var root = new SceneObject(Name, rect: true);

        // Built inactive: the controller's creation step must find its buttons and texts set.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        Stretch(root);

        // Anchors from zero to one with no extra size make the shade cover the whole root.
        var shade = Element("Shade", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var shadeImage = shade.AddComponent<UiImage>();
        shadeImage.Sprite = Assets.Get<Sprite>("Box");
        // Black at 63% opacity, so the game stays dimly visible behind the window.
        shadeImage.Color = new Color(0f, 0f, 0f, 0.63f);

        // Anchored to the middle of the screen and moved by 120; the children's positions below
        // are in turn measured from the middle of this window.
        var window = Element("Window", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 900));
        var windowImage = window.AddComponent<UiImage>();
        windowImage.Sprite = Assets.Get<Sprite>("RoundedBox");
        windowImage.Color = Color.FromBytes(0x22, 0x30, 0x44);

        // These captions are only the defaults: the controller replaces them when it is created if
        // a PrivacyPolicyTexts is bound. The rows are placed by hand, at 330, 90, -160 and -320
        // with heights 120, 320, 100 and 130, so making one taller means moving its neighbours.
        var header = Text("Header", window.Transform, new Vector2(0, 330), new Vector2(800, 120), "您的隐私", 76, bold: true);
        var description = Text(
            "Description",
            window.Transform,
            new Vector2(0, 90),
            new Vector2(820, 320),
            "我们和合作伙伴会使用本设备的数据\n来展示广告并改进游戏。\n请阅读隐私政策，接受后继续。",
            40,
            bold: false);
        var (linkButton, linkText) = Button("LinkButton", window.Transform, new Vector2(0, -160), new Vector2(560, 100), Color.FromBytes(0x4E, 0x80, 0x98), "隐私政策");
        var (acceptButton, acceptText) = Button("AcceptButton", window.Transform, new Vector2(0, -320), new Vector2(560, 130), Color.FromBytes(0x3F, 0xA3, 0x4D), "接受");

        var controller = root.AddComponent<PrivacyPolicyController>();
        controller.HeaderText = header;
        controller.DescriptionText = description;
        controller.LinkButton = linkButton;
        controller.LinkText = linkText;
        controller.AcceptButton = acceptButton;
        controller.AcceptButtonText = acceptText;
        // Switching the root on lets the controller's OnCreate run, which attaches the click
        // handlers and sets the texts. A button assigned after this would get no handler, and the
        // player could not accept.
        root.SetActive(true);
        return root;
    }

    private static void Stretch(SceneObject obj)
    {
        // The cast holds only for objects created with rect: true, as the root is.
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// What size means depends on the anchors: with both at the same point it is the element's own
    /// size, while with anchors spread from zero to one it is added to the parent's size, so zero
    /// fills the parent.
    /// </summary>
    private static SceneObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, rect: true);
        obj.Transform.SetParent(parent, false);
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    private static UiText Text(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, bool bold)
    {
        var obj = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Color = Color.White;
        return label;
    }

    private static (UiButton Button, UiText Label) Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string caption)
    {
        var obj = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = Assets.Get<Sprite>("RoundedBox");
        image.Color = color;
        var button = obj.AddComponent<UiButton>();
        button.TargetGraphic = image;
        var label = Text("Label", obj.Transform, Vector2.Zero, size, caption, 52, bold: true);
        var labelRect = (RectTransform)label.Transform;
        // Text anchors its label to the middle at a fixed size; this spreads it over the button
        // instead, so the caption follows the button if that is resized.
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        return (button, label);
    }
}
