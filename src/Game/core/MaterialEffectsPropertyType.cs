/// <summary>Which kind of value a material property set module writes.</summary>
public enum MaterialEffectsPropertyType
{
    Color = 0,
    Float = 1,
    Vector4 = 2,
}
