namespace Tennis;

/// <summary>One change of a stock (coins, gems or trophies): the body of the product-changed notification.</summary>
public class ProductChangedData
{
    public ProductChangedData(EProductType productType, int prevProductData, int currentProductData)
    {
        ProductType = productType;
        PrevProductData = prevProductData;
        CurrentProductData = currentProductData;
    }

    public EProductType ProductType { get; set; }

    public int PrevProductData { get; set; }

    public int CurrentProductData { get; set; }

    public int ChangeData => CurrentProductData - PrevProductData;
}
