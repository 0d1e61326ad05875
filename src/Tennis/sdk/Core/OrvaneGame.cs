using System.Collections.Generic;
using Engine;
using Orvane;
using Orvane.PluginStructs;

/// <summary>The game's single entry to the service SDK: initialises it and holds the purchase centre.</summary>
public class OrvaneGame : Singleton<OrvaneGame>
{
    public const string IAPCenterObjectName = "__Orvane_IAPCenter__";

    private GameObject? m_IAPObject;

    /// <summary>The purchase centre; absent before Initialize and when the product list was empty.</summary>
    public IAPCenter? iap { get; private set; }

    public bool IsInitialized { get; private set; }

    public void Initialize(OrvaneSetting setting, ProductInfo[] productInfos)
    {
        if (IsInitialized)
        {
            SDK.GetInstance().Clear();
            if (iap != null || m_IAPObject != null)
            {
                GameObject.DestroyImmediate(m_IAPObject);
                m_IAPObject = null;
                iap = null;
            }
        }
        SDK.GetInstance().Initialize(setting.settingJson);
        m_IAPObject = new GameObject(IAPCenterObjectName);
        if (productInfos.Length > 0)
        {
            iap = m_IAPObject.AddComponent<IAPCenter>();
            iap.Intialize(new List<ProductInfo>(productInfos));
        }
        m_IAPObject.DontDestroyOnLoad();
        IsInitialized = true;
    }
}
