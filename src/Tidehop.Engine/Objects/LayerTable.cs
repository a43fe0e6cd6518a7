namespace Tidehop.Engine.Objects;

/// <summary>Layer names and their numbers (0 to 31). A few engine layers are there from the start; games add theirs.</summary>
public sealed class LayerTable
{
    private readonly string?[] names = new string?[32];

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Names a layer; with no number given, takes the first free one from 8 up. Returns the number.</summary>
    public int Define(string name, int layer = -1)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        if (layer < 0)
        {
            for (int i = 8; i < 32; i++) if (names[i] == null) { layer = i; break; }
            if (layer < 0) throw new InvalidOperationException("All 32 layers are in use.");
        }
        names[layer] = name;
        return layer;
    }

    /// <summary>Bit mask with the named layers set.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }
}
