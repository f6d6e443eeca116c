/*
 * Creates a temp folder, writes test files below it and deletes it on Dispose. Declare it before
 * the runtime that reads it, so that using disposes the runtime first.
 */
namespace Meadowglass.Engine.Tests.Resources;

/// <summary>A throw-away resource folder that a test fills with the files it needs.</summary>
public sealed class ResourceFolder : IDisposable
{
    public ResourceFolder(params (string Path, string Text)[] files)
    {
        Root = TestPaths.NewTempFolder("mg-resources-tests");
        Directory.CreateDirectory(Root);
        foreach (var (p, text) in files) Write(p, text);
    }

    public string Root { get; }

    public void Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath);
        // Makes missing sub-folders; one that exists already is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        TestPaths.DeleteFolder(Root);
    }
}
