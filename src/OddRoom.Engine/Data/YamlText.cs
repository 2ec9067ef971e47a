using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Data;

/// <summary>Reads YAML text into a stream of documents, every fault of the text as a <see cref="YamlException"/>.</summary>
internal static class YamlText
{
    /// <summary>
    /// How deep mappings and lists may nest. The document reader goes down one call per level, so
    /// a file of thousands of "[" would end the process on a stack overflow; no asset comes near.
    /// </summary>
    public const int MaxDepth = 200;

    public static void Load(YamlStream stream, string text)
    {
        try
        {
            stream.Load(new DepthLimit(new Parser(new StringReader(text))));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // NOTE: the reader trips over some broken text with these instead of a YamlException
            // (fuzzed scenes: a block entry cut into a plain scalar; keys indented under keys).
            // Where is unknown: the first line stands for the file.
            var start = new Mark(0, 1, 1);
            throw new YamlException(start, start, "the text cannot be read: " + ex.Message, ex);
        }
    }

    /// <summary>Passes the parser's events on, failing at the first one that opens a level too many.</summary>
    private sealed class DepthLimit(IParser inner) : IParser
    {
        private int _depth;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            switch (inner.Current)
            {
                case MappingStart or SequenceStart:
                    if (++_depth > MaxDepth)
                        throw new YamlException(inner.Current.Start, inner.Current.End, $"mappings and lists nest deeper than {MaxDepth} levels");
                    break;
                case MappingEnd or SequenceEnd:
                    _depth--;
                    break;
            }
            return true;
        }
    }
}
