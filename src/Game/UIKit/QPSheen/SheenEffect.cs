using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.UIKit.QPSheen;

/// <summary>
/// Gives its graphic an own copy of the sheen material and sends the sweep value to it when it changes;
/// a <c>TweenSheen</c> of an effects group animates the value.
/// </summary>
public sealed class SheenEffect : Component
{
    private const string SHADER_SHEENANIMATION = QPSheenHash.SHADER_SHEENANIMATION;

    /// <summary>The sheen material every new component starts with (the content sets it).</summary>
    public static UIMaterial? DefaultSheenMaterial;

    public UIMaterial? sheenMaterial = DefaultSheenMaterial;
    public Graphic? graphic;
    /// <summary>The sweep value, written by the sheen tween or set in the scene.</summary>
    public float SheenAnimationValue;
    private UIMaterial? instanceMaterial;
    private float oldSheenAnimationValue;
    private UIMaterial? cachedMaterialForRendering;

    public UIMaterial? MaterialForRendering => cachedMaterialForRendering ??= graphic?.MaterialForRendering;

    public void Init()
    {
        if (sheenMaterial == null) Log.Error("Sheen Material needs to be set INSIDE script defaults");
        else instanceMaterial = new UIMaterial(sheenMaterial) { Name = sheenMaterial.Name + " (Instance)" };
        graphic = GetComponent<Graphic>();
        if (graphic == null)
        {
            Log.Error("SheenEffect::Prerequisites for sheen effect are not met");
            return;
        }
        graphic.Material = instanceMaterial;
    }

    protected override void OnStarted()
    {
        if (instanceMaterial == null) Init();
    }

    protected override void OnFrame()
    {
        if (graphic == null || SheenAnimationValue == oldSheenAnimationValue) return;
        MaterialForRendering?.SetFloat(SHADER_SHEENANIMATION, SheenAnimationValue);
        oldSheenAnimationValue = SheenAnimationValue;
    }
}
