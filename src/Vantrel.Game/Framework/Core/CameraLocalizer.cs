/*
 * Start only caches the camera; the colour changes when other code calls UpdateColor, so call it
 * again after each language switch.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.Core;

/// <summary>Gives the camera on its object a background colour per language.</summary>
public class CameraLocalizer : BehaviourBase
{
    public Camera? m_Camera;
    public Color m_JapaneseColor = Color.Black;
    public Color m_EnglishColor = Color.Black;

    protected override void Start() => m_Camera = GetComponent<Camera>();

    public void UpdateColor() => SetBackColor(Define.IsEnglishLanguage() ? m_EnglishColor : m_JapaneseColor);

    public void SetBackColor(Color _col)
    {
        // Without a live camera, as before Start, the colour is dropped, not kept for later.
        if (m_Camera.Alive()) m_Camera.BackgroundColor = _col;
    }
}
