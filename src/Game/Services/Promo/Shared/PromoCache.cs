using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>The cached descriptors: one that cannot be read is set aside (".bad") and reported, never silently lost.</summary>
public static class PromoCache
{
    public const string SetAsideSuffix = ".bad";

    public static void SetAside(string fileName, string logPrefix)
    {
        var folder = DataFolder.Current;
        var path = folder.Resolve(fileName);
        var aside = folder.Resolve(fileName + SetAsideSuffix);
        if (path == null || aside == null || !File.Exists(path)) return;
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"{logPrefix}the cached descriptor could not be read; it was set aside as {fileName}{SetAsideSuffix}");
        }
        catch (Exception e)
        {
            Log.Error($"{logPrefix}the cached descriptor could not be read nor set aside: {e.Message}");
        }
    }
}
