using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>Closes the promotion when it is tapped.</summary>
public sealed class CrossPromotionCloseButton : Component, IPointerClickHandler
{
    public void OnPointerClick(in PointerEventData eventData) => CrossPromotion.EnableSceneGame(Host);
}
