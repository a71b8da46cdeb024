/*
 * Builds a lookup by shake type from the scene's preset list at creation, and ShakeCamera plays
 * from that lookup alone, so a preset added to the list afterwards is not found.
 */
using Fletchline.Engine;

/// <summary>Camera shakes by preset type; a type without a preset does nothing.</summary>
public sealed class CameraShakeManager : Singleton<CameraShakeManager>
{
    public List<CameraShakePreset> cameraShakePresets = new();

    [NonContent]
    public Dictionary<CameraShakeType, CameraShakePreset> cameraShakeTypeToPresets = new();

    protected override void OnCreate()
    {
        cameraShakeTypeToPresets.Clear();
        for (int k = 0; k < cameraShakePresets.Count; k++)
        {
            var preset = cameraShakePresets[k];
            if (preset is not null)
            {
                // Where two presets share a type, the later one in the list wins.
                cameraShakeTypeToPresets[preset.cameraShakeType] = preset;
            }
        }
    }

    public void ShakeCamera(CameraShakeType wantedShakeType)
    {
        if (cameraShakeTypeToPresets.TryGetValue(wantedShakeType, out var preset))
        {
            preset.ShakeOnce();
        }
    }
}
