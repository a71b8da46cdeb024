/*
 * Keeps a row of tab buttons looking like a single choice. OnCreate subscribes one handler per
 * list position, and a click runs Select, which repaints the whole row. OnDestroyed pairs handlers
 * with buttons by index to unsubscribe, so the button list must keep its order between the two.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>Tab buttons: a click on tab n gives its image the second sprite and every other tab's image the first.</summary>
public sealed class ButtonsComponent : Component
{
    [ContentField]
    private List<UiButton> _buttons = new();

    [ContentField]
    private Sprite? _normalSprite = null;

    [ContentField]
    private Sprite? _selectedSprite = null;

    /// <summary>
    /// Holds an entry for null buttons too, so that its indices match those of _buttons.
    /// </summary>
    private readonly List<Action> _handlers = new();

    public List<UiButton> Buttons => _buttons;

    public Sprite? NormalSprite
    {
        get => _normalSprite;
        set => _normalSprite = value;
    }

    public Sprite? SelectedSprite
    {
        get => _selectedSprite;
        set => _selectedSprite = value;
    }

    /// <summary>
    /// An index outside the list, such as -1, gives every image the normal sprite.
    /// </summary>
    public void Select(int index)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i] != null && _buttons[i].TargetGraphic is UiImage image)
            {
                image.Sprite = i == index ? _selectedSprite : _normalSprite;
            }
        }
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            // A copy for each pass: the lambda would otherwise capture the shared loop variable,
            // and every click would select _buttons.Count.
            int index = i;
            Action handler = () => Select(index);
            _handlers.Add(handler);
            if (_buttons[i] != null)
            {
                _buttons[i].Clicked += handler;
            }
        }
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < _handlers.Count && i < _buttons.Count; i++)
        {
            if (_buttons[i] is not null)
            {
                _buttons[i].Clicked -= _handlers[i];
            }
        }

        _handlers.Clear();
    }
}
