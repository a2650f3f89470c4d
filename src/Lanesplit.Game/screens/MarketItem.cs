using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>One motorbike of the market: its picture and its price.</summary>
public sealed class MarketItem
{
    public MarketItem(AtlasElement element, int price)
    {
        this.element = element;
        this.price = price;
    }

    public AtlasElement element;
    public int price;
}
