using System.Numerics;

namespace Kestrel.UI;

/// <summary>
/// Lets the event system send pointer events to 3D colliders: put it on a camera. Rays go through
/// the pointer's screen position from this camera, over its clip range, on the layers of
/// <see cref="eventMask"/> that the camera draws; hits come nearest first, after every UI hit.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IPointerRaycaster3D
{
    /// <summary>Layers whose colliders receive pointer events (all but "Ignore Raycast" by default).</summary>
    public int eventMask = Physics.DefaultRaycastLayers;
    /// <summary>Most hits reported for one pointer.</summary>
    public int maxHits = 8;

    Camera? cam;
    RaycastHit[] hits = new RaycastHit[8];

    Camera? EventCamera
    {
        get
        {
            if (!EngineObject.IsAlive(cam)) cam = GetComponent<Camera>();
            return cam;
        }
    }

    public override void OnEnable() => EventSystem.current.AddRaycaster(this);
    public override void OnDisable() => EventSystem.current.RemoveRaycaster(this);

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var c = EventCamera;
        if (c == null || !isActiveAndEnabled) return;
        var pr = c.pixelRect;
        if (!pr.Contains(eventData.position)) return;
        var ray = c.ScreenPointToRay(eventData.position);
        float range = c.farClipPlane - c.nearClipPlane;
        if (hits.Length != Math.Max(1, maxHits)) hits = new RaycastHit[Math.Max(1, maxHits)];
        int n = Physics.RaycastAll(ray, hits, range, eventMask & c.cullingMask);
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.collider == null) continue;
            results.Add(new RaycastResult
            {
                sceneObject = h.collider.sceneObject,
                module = this,
                distance = h.distance,
                screenPosition = eventData.position,
                worldPosition = h.point,
                worldNormal = h.normal,
            });
        }
    }
}
