using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>A record was stored under <c>key</c>; <c>content</c> is its JSON text in plain form.</summary>
public sealed class FileSaved : Event
{
    public readonly string key;
    public readonly string content;

    public FileSaved(string key, string content)
    {
        this.key = key;
        this.content = content;
    }
}

public sealed class FileDeleted : Event
{
    public readonly string key;

    public FileDeleted(string key) => this.key = key;
}

/// <summary>A record that came from elsewhere (the cloud) was stored.</summary>
public sealed class FileRestored : Event
{
    public readonly string key;

    public FileRestored(string key) => this.key = key;
}
