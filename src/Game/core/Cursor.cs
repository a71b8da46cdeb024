using Fletchline.Engine;

/// <summary>A marker that follows the pointer on the merge screen; it hides itself for good once the level leaves the merge screen.</summary>
public sealed class Cursor : Component
{
    protected override void OnUpdate()
    {
        var states = Singleton<GameStatesController>.I;
        if (states != null && states.CurrentState != GameStatesController.State.Merge)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (Transform is RectTransform rect)
        {
            UiCoordinates.SetScreenPosition(rect, Input.PointerPosition);
        }
    }
}
