using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

namespace Frostline.Game.Levels;

/// <summary>
/// Puts a label's glyphs on the given shader, on the first frame and after each change of language
/// (a new font arrives with its own material, so the shader is set again a moment later).
/// </summary>
public sealed class ChangeFontMaterial : Component
{
    public Shader? shader;
    public Text? text;

    private Routine? pending;

    protected override void Start() => LocalizeChanged();

    /// <summary>Bound to the language change by the scene set-up.</summary>
    public void LocalizeChanged()
    {
        StopRoutine(pending);
        pending = StartRoutine(Apply());
    }

    private IEnumerator Apply()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        pending = null;
        if (text == null || shader == null) yield break;
        var material = text.FontMaterial ?? new Material(text.Name + " font");
        material.Shader = shader;
        text.FontMaterial = material;
    }
}
