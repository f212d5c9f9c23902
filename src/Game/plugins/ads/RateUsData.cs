using TaigaEngine;

/// <summary>What the rate-us popup needs: the store identifiers and the address for feedback. A data asset by path.</summary>
public class RateUsData : IAsset
{
    public string iD_iOS = "";
    public string Bundle_ID_Android = "";
    public string E_Mail = "";

    public string path { get; } = "";

    public RateUsData() { }

    public RateUsData(string path)
    {
        this.path = path;
        var data = Resources.Load<Data>(path);
        if (data == null) return;
        iD_iOS = data.iD_iOS;
        Bundle_ID_Android = data.Bundle_ID_Android;
        E_Mail = data.E_Mail;
    }

    // The file's shape; an asset type itself is named by path, so it cannot be the record that is read.
    sealed class Data
    {
        public string iD_iOS = "";
        public string Bundle_ID_Android = "";
        public string E_Mail = "";
    }

    public string Get_iD_iOS() => iD_iOS;

    /// <summary>The store identifier; the running game's own when the asset leaves it empty.</summary>
    public string Get_Bundle_ID_Android() => string.IsNullOrEmpty(Bundle_ID_Android) ? Platform.PackageId : Bundle_ID_Android;

    public string Get_E_Mail() => E_Mail;
}
