/*
 * The kinds a Light can take; Directional is the zero value.
 */
namespace Fletchline.Engine;

public enum LightKind
{
    Directional = 0,
    Point = 1,
}
