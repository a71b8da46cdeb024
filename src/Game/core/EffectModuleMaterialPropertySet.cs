/*
 * Writes one override, chosen by propertyType, into the property block of one material slot. An
 * activation checks the renderer and the name, reads the slot's current block, changes the one
 * property and writes the block back. The block object is kept and reused by later activations.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>Sets one material property of a renderer at once, through its property block.</summary>
public sealed class EffectModuleMaterialPropertySet : EffectModule
{
    public Renderer? affectedRenderer;
    public string propName = "";
    public int targetMatIndex;
    public MaterialEffectsPropertyType propertyType;
    public Color wantedColorVal = Color.White;
    public float wantedFloatVal;
    public Vector4 wantedVector4Val;

    private MaterialPropertyBlock? _block;

    public bool isColor => propertyType == MaterialEffectsPropertyType.Color;

    public bool isFloat => propertyType == MaterialEffectsPropertyType.Float;

    public bool isVector4 => propertyType == MaterialEffectsPropertyType.Vector4;

    protected override void OnStart() => _block ??= new MaterialPropertyBlock();

    public override void ActivateModule()
    {
        if (affectedRenderer == null)
        {
            LogMissing("affectedRenderer");
            return;
        }

        if (string.IsNullOrEmpty(propName))
        {
            LogMissing("propName");
            return;
        }

        // Made on first use as well, so a module fired before its first frame still works.
        _block ??= new MaterialPropertyBlock();
        // The block is refilled from the renderer each time, so overrides already on this slot are
        // kept when it is written back.
        affectedRenderer.GetPropertyBlock(_block, targetMatIndex);
        // Only the wanted value that matches propertyType is read; a type outside these three
        // changes nothing and the block goes back as it was.
        switch (propertyType)
        {
            case MaterialEffectsPropertyType.Color:
                _block.SetColor(propName, wantedColorVal);
                break;
            case MaterialEffectsPropertyType.Float:
                _block.SetFloat(propName, wantedFloatVal);
                break;
            case MaterialEffectsPropertyType.Vector4:
                _block.SetVector(propName, wantedVector4Val);
                break;
        }

        affectedRenderer.SetPropertyBlock(_block, targetMatIndex);
    }
}
