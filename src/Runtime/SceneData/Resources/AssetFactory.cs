/*
 * Builds a data asset in two steps, so that others can refer to the object before its fields are
 * set: Create makes it, and Apply fills it and then notifies it. Exceptions thrown during Apply
 * become entries in the error list.
 */
using System.Reflection;
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>Creates data assets and sets their fields (once per load: assets are shared, not copied per build).</summary>
internal static class AssetFactory
{
    public static object Create(Type type, string resourcePath)
    {
        // Non-public constructors are allowed, matching what AssetRegistry.Register accepts.
        var asset = Activator.CreateInstance(type, nonPublic: true)!;
        if (asset is DataAsset da) da.ResourcePath = resourcePath;
        return asset;
    }

    public static void Apply(object asset, IEnumerable<MemberAssignment> members, DataNode node, string file, List<SceneDataError> errors)
    {
        foreach (var m in members)
        {
            try { m.Apply(asset, BuildFrame.None); }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by a setter; the inner one has the useful
                // message.
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                errors.Add(new SceneDataError(file, m.Node.Line, m.Node.Pointer, null,
                    $"{TypeKinds.NameOf(asset.GetType())}.{m.Member.Name}: setting it failed: {inner.Message}"));
            }
        }
        if (asset is not DataAsset da) return;
        // Runs after all members, even if setting some of them failed.
        try { da.NotifyLoaded(); }
        catch (Exception ex)
        {
            errors.Add(new SceneDataError(file, node.Line, node.Pointer, null,
                $"{TypeKinds.NameOf(asset.GetType())} failed once loaded: {ex.GetType().Name}: {ex.Message}"));
        }
    }
}
