/*
 * Checks the modules that blend a colour over a duration, on renderers and on a text. Renderer
 * builds an object whose material holds the start colour, Flash builds a module that blends the
 * emission colour towards Target, and Emission reads back the colour in effect. The tests then
 * activate the module, advance frames with Steps and compare colours. Activation before the first
 * step and after it are both used, since the module prepares itself either on its first frame or
 * on first use.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class LerpModuleTests : EffectsFixture
{
    /// <summary>
    /// Start has no red and Target has full red, so the red channel read back equals the blend's
    /// progress: a curve value of 0.5 gives red 0.5.
    /// </summary>
    private static readonly Color Start = new(0f, 0f, 0f, 1f);
    private static readonly Color Target = new(1f, 0.5f, 0f, 1f);

    private static MeshRenderer Renderer(string name)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        var mat = new Material();
        mat.SetColor("_EmissionColor", Start);
        r.SharedMaterials = new List<Material> { mat };
        return r;
    }

    /// <summary>
    /// Reads the override if there is one and the material's own colour otherwise, so it can differ
    /// from what SharedMaterials holds.
    /// </summary>
    private static Color Emission(Renderer r) => r.GetEffectiveColor("_EmissionColor");

    /// <summary>
    /// targetRenderer is left unset on purpose, which makes the module pick its target from rends.
    /// </summary>
    private static EffectModuleMaterialPropertyLerpColor Flash(AnimationCurve curve, params MeshRenderer[] rends)
    {
        var m = On<EffectModuleMaterialPropertyLerpColor>("flash");
        m.rends = rends.Cast<Renderer>().ToList();
        m.targetPropName = "_EmissionColor";
        m.targetColor = Target;
        m.effectDuration = 0.1f;
        m.effectCurve = curve;
        return m;
    }

    [Fact]
    public void UnsetTargetTakesTheFirstListedRendererAndTheBlendReachesEveryRenderer()
    {
        var a = Renderer("a");
        var b = Renderer("b");
        var m = Flash(AnimationCurve.Linear(0, 0, 1, 1), a, b);
        Steps(1);
        // The first renderer is moved out of the list into targetRenderer, so the list keeps only
        // b and a is not written twice.
        Assert.Same(a, m.targetRenderer);
        Assert.Equal(new Renderer[] { b }, m.rends);

        // The blend reaches both renderers; its last step lies within a frame of the end.
        m.ActivateModule();
        Steps(20);
        // At 60 blend steps a second over 0.1 s, one step is about 0.17 of the way, so the last
        // one lands at 0.83 or later; 0.2 leaves a little room.
        Assert.InRange(Emission(a).R, 1f - 0.2f, 1f);
        Assert.Equal(Emission(a), Emission(b));
        // The material still holds the start colour, because the blend is written as an override
        // on the renderer and other users of a shared material must not change with it.
        Assert.Equal(Start, a.SharedMaterials[0].GetColor("_EmissionColor"));
    }

    [Fact]
    public void PreparedRenderersOverrideNothingYetAndTheFlashsFirstWriteFindsItsStorageMade()
    {
        var a = Renderer("a");
        var b = Renderer("b");
        var m = Flash(AnimationCurve.Linear(0, 0, 1, 1), a, b);
        var other = Flash(AnimationCurve.Linear(0, 0, 1, 1), Renderer("c"));
        Steps(1);
        // Preparing must not create a visible override: a null block here means the renderers
        // still show their materials.
        Assert.Null(a.PeekPropertyBlock(0));
        Assert.Null(b.PeekPropertyBlock(0));
        Assert.Equal(Start, Emission(a));

        other.ApplyEffect(0.5f); // the write's code is compiled on another module
        Assert.Equal(0, Allocations.During(() => m.ApplyEffect(0.5f)));
        // Half of the way from (0, 0, 0) to (1, 0.5, 0) is (0.5, 0.25, 0).
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), Emission(a));
        Assert.Equal(Emission(a), Emission(b));

        // Overrides emptied again read as none, as before the flash.
        a.SetPropertyBlock(new MaterialPropertyBlock());
        Assert.Null(a.PeekPropertyBlock(0));
        Assert.Equal(Start, Emission(a));
    }

    [Fact]
    public void AFlashCurveKeepsTheTintOfItsLastStepWithinTheDuration()
    {
        // 0 -> 1 -> 0 over 0.11 s at 60 steps a second: the last step within the duration is at 0.1 s,
        // and no step is made at the end itself, so a little tint stays.
        var a = Renderer("a");
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        var m = Flash(curve, a);
        m.effectDuration = 0.11f;
        m.ActivateModule(); // before its first frame: the module prepares itself on first use
        Steps(3);
        Assert.NotEqual(Start, Emission(a));
        Steps(20);
        Assert.False(m.IsLerping);
        // Six steps of 1/60 s make 0.1 s, which is about 0.91 of 0.11 s; the curve is still above
        // zero there, and that value is the tint that stays.
        float left = curve.Evaluate(6f / 60f / 0.11f);
        Assert.True(left > 0.01f, $"curve left {left}");
        Assert.Equal(left, Emission(a).R, 2);
    }

    [Fact]
    public void AFlashStartedAgainBlendsStepForStepAsItsFirstWithoutAllocating()
    {
        // A limb's hit flash fires on every hit: each start runs the kept blend in its kept handle.
        var a = Renderer("a");
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        var m = Flash(curve, a);
        Steps(1);

        // Records the colour before stepping, so the first entry is what ActivateModule leaves at
        // once. Tint kept from the run before would show up there.
        List<Color> Run()
        {
            var seen = new List<Color>(10);
            m.ActivateModule();
            for (int k = 0; k < 8; k++)
            {
                seen.Add(Emission(a));
                Steps(1);
            }

            return seen;
        }

        var first = Run();
        Assert.False(m.IsLerping);
        Steps(2);

        // Only the activation is measured; the eight steps after it let this run finish before the
        // next one is recorded.
        long made = Allocations.During(() => m.ActivateModule());
        Steps(8);

        Assert.Equal(0, made);
        Assert.Equal(first, Run());
        // Guards against two equal lists in which nothing was blended at all.
        Assert.NotEqual(Start, first[2]);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void CooldownIgnoresASecondActivationWithinIt(bool cooldown, int restarts)
    {
        var a = Renderer("a");
        var m = Flash(AnimationCurve.Linear(0, 0, 1, 1), a);
        m.effectDuration = 1f;
        m.isCooldownActive = cooldown;
        m.ActivateModule();
        Steps(10);
        var before = Emission(a);
        m.ActivateModule(); // within 0.3 s
        // Read without a step in between: an accepted activation puts the blend back to its
        // beginning at once, so the red drops, while a refused one leaves it unchanged.
        bool restarted = Emission(a).R < before.R;
        Assert.Equal(restarts == 2, restarted);

        Steps(15); // past the cooldown
        Assert.True(m.canDo);
    }

    [Fact]
    public void ZeroDurationAppliesTheEndValueAtOnce()
    {
        var a = Renderer("a");
        var m = Flash(AnimationCurve.Linear(0, 0, 1, 1), a);
        m.effectDuration = 0f;
        m.ActivateModule();
        // No step is made, so the end value has to be written inside ActivateModule itself.
        Assert.Equal(Target, Emission(a));
    }

    [Fact]
    public void TextColourLerpStartsFromTheGraphicsColour()
    {
        var text = new SceneObject("price", rect: true).AddComponent<UiText>();
        text.Color = Color.White;
        var m = On<EffectModuleTextColorLerp>("fx");
        m.graphic = text;
        m.targetColor = new Color(1, 0, 0, 1);
        m.effectDuration = 0.1f;
        m.effectCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Steps(1);
        m.ActivateModule();
        Steps(3);
        Assert.True(text.Color.G < 1f);
        Steps(10);
        // The curve ends at 0, which stands for the colour the text had at the start, so white
        // comes back exactly.
        Assert.Equal(Color.White, text.Color);
    }
}
