namespace Fletchline.Engine;

/// <summary>A data value that knows how to copy itself when its owner is instantiated (curves, gradients).</summary>
public interface ICloneableData
{
    object CloneData();
}
