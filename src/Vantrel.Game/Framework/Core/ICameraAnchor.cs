namespace Vantrel.Game.Framework.Core;

/// <summary>An anchor that pins its object to a point of the 2D camera's native area; the screen fitting refreshes
/// the anchors in its list (<see cref="GlobalCameraManager.cameraAnchorList"/>) whenever it fits the camera anew.</summary>
public interface ICameraAnchor
{
    /// <summary>Puts the object where the current native area wants it.</summary>
    void Refresh();
}
