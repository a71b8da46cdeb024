/// <summary>
/// Selects a shake preset; the strength comes from that preset's fields, not from this value.
/// </summary>
public enum CameraShakeType
{
    Normal = 0,
    Light = 1,
    Hard = 2,
    Nuke = 3,
    Firecrackers = 4,
}
