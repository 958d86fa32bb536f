using System.Numerics;
using Engine;

namespace Quorel.Game;

/// <summary>
/// Where the phone lies: picked up it takes the place the template gives it, on the desk it shrinks to
/// the middle of the parent's left edge.
/// </summary>
internal sealed class PhoneDeskPose
{
    private readonly RectTransform phone;
    private readonly Vector2 anchorMin, anchorMax, position, size;

    internal PhoneDeskPose(RectTransform phone)
    {
        this.phone = phone;
        anchorMin = phone.AnchorMin;
        anchorMax = phone.AnchorMax;
        position = phone.AnchoredPosition;
        size = phone.SizeDelta;
    }

    internal void PickUp()
    {
        phone.AnchorMin = anchorMin;
        phone.AnchorMax = anchorMax;
        phone.AnchoredPosition = position;
        phone.SizeDelta = size;
        phone.Node.SetAsLastSibling();
    }

    internal void PutDown()
    {
        phone.AnchorMin = new Vector2(0f, 0.5f);
        phone.AnchorMax = new Vector2(0f, 0.5f);
        phone.AnchoredPosition = new Vector2(position.X * 0.52f, -156f);
        phone.SizeDelta = new Vector2(size.X * 0.38f, 187f);
    }
}
