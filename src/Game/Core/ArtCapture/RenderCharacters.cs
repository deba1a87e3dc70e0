/*
 * Runs one routine from scene start that instantiates a template, gives it its materials and pose,
 * requests the screenshot and destroys the instance before the next, so the characters don't share
 * a picture.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Singletons;
using Game.Race.Racer;

namespace Game.Core.ArtCapture;

/// <summary>Shows each character in its pose and captures it into "{Name}.png".</summary>
public sealed class RenderCharacters : Component
{
    public CharacterAsset[] Characters = Array.Empty<CharacterAsset>();

    /// <summary>The animator state to show, per character by position.</summary>
    public string[] Poses = Array.Empty<string>();

    protected override IEnumerator? OnSceneStart() => Capture();

    private IEnumerator Capture()
    {
        Shader.SetGlobalVector(KelvanZorraHash.SHADER_UNIVERSALFLAME, new Vector4(0f, 0.5f, 0f, 0f));
        for (int i = 0; i < Characters.Length; i++)
        {
            var asset = Characters[i];
            // A skipped asset still uses up its index, which keeps Poses aligned with Characters.
            if (asset.Template == null) continue;
            var instance = SceneObject.Instantiate(asset.Template);
            var skin = instance.GetComponent<Character>()?.Skin;
            if (skin != null) skin.SharedMaterials = asset.Materials;
            var animator = instance.GetComponentInChildren<Animator>();
            if (animator != null)
            {
                animator.SetLayerWeight(1, 0f);
                if (i < Poses.Length) animator.Play(Poses[i]);
            }
            SnapShot.MakeSnapShot(asset.Name);
            // The screenshot is taken at the end of the frame, so the instance must outlive the
            // request.
            yield return RoutineUtil.WaitForSeconds(0.5f);
            SceneObject.Destroy(instance);
        }
    }
}
