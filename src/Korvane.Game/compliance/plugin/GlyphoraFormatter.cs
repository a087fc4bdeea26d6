/*
 * Converts Markdown to label markup in two stages: Markdig parses the text into a tree, then a
 * formatter walks that tree and writes tags to a text writer. Util.MarkDownToGlyphoraRichText is
 * the entry point that joins the two and trims the result. Inside the formatter the Walk methods
 * decide the order of visits, while WriteBlock and WriteInline choose the markup for one node. The
 * last character written, the stack of list tightness and the plain-text flag carry over from node
 * to node, so an instance must not serve two walks at once.
 */
using System.Text;
using Markdig;
using Markdig.Extensions.EmphasisExtras;
using Markdig.Syntax;
using Markdig.Syntax.Inlines;

namespace Zarvo.Framework.Services.Compliance.Plugin;

/// <summary>What the formatter is given besides the text: the parser's pipeline and an optional rewrite of link targets.</summary>
public sealed class GlyphoraFormatterSettings
{
    public static GlyphoraFormatterSettings Default { get; } = new();

    /// <summary>CommonMark, with strikethrough.</summary>
    public MarkdownPipeline Pipeline { get; init; } = new MarkdownPipelineBuilder().UseEmphasisExtras(EmphasisExtraOptions.Strikethrough).Build();

    /// <summary>
    /// Null leaves targets as written. Resolve calls it for links and autolinks, and takes a null
    /// result as an empty target; image targets are not written at all.
    /// </summary>
    public Func<string, string>? UriResolver { get; init; }
}

/// <summary>The formatter's error for a node it has no rule for.</summary>
public sealed class CommonMarkException(string message) : Exception(message);

/// <summary>
/// Turns a legal text written in Markdown into the rich text of the dialogs' labels: headings grow, strong text is
/// bold, links are blue bold link boxes named by their target, lists are indented, and code and quotes sit in a grey
/// frame. The document is walked node by node, each node entered and left (a node without children in one call).
/// </summary>
public class GlyphoraFormatter
{
    private readonly TextWriter writer;
    private readonly GlyphoraFormatterSettings settings;
    /// <summary>
    /// The top tells whether the innermost list is tight. Quotes and code blocks push false, so
    /// paragraphs in a quote get their spacing back even inside a tight list. Every push needs its
    /// pop when the same block closes.
    /// </summary>
    private readonly Stack<bool> tightListStack = new();
    /// <summary>
    /// Starting as a newline, with wroteAny false, makes EnsureLine write nothing while the output
    /// is still empty.
    /// </summary>
    private char last = '\n';
    private bool wroteAny;

    public GlyphoraFormatter(TextWriter target, GlyphoraFormatterSettings? settings)
    {
        writer = target ?? throw new ArgumentNullException(nameof(target));
        this.settings = settings ?? GlyphoraFormatterSettings.Default;
    }

    /// <summary>Inside an image's description: inlines are written as plain text.</summary>
    protected bool RenderPlainTextInlines { get; set; }

    public void WriteDocument(MarkdownDocument document) => WalkBlock(document);

    private void WalkBlock(Block block)
    {
        bool hasChildren = block switch
        {
            ContainerBlock c => c.Count > 0,
            LeafBlock { Inline: { FirstChild: not null } } => true,
            _ => false,
        };
        // A childless block gets one call with both flags set, so its opening and closing markup
        // are written together. Code and HTML blocks come this way too, because Markdig gives them
        // raw lines and no inlines.
        if (!hasChildren)
        {
            WriteBlock(block, true, true, out _);
            return;
        }
        WriteBlock(block, true, false, out bool ignore);
        if (!ignore)
        {
            if (block is ContainerBlock container) foreach (var child in container) WalkBlock(child);
            else if (block is LeafBlock { Inline: { } inlines }) WalkInlines(inlines);
        }
        // Runs even when the children were skipped, so that whatever the opening call wrote or
        // pushed is closed and popped.
        WriteBlock(block, false, true, out _);
    }

    private void WalkInlines(ContainerInline container)
    {
        // The leaf's root container is never passed to WriteInline itself; only its children are.
        for (var inline = container.FirstChild; inline is not null; inline = inline.NextSibling) WalkInline(inline);
    }

    private void WalkInline(Inline inline)
    {
        if (inline is not ContainerInline { FirstChild: not null } container)
        {
            WriteInline(inline, true, true, out _);
            return;
        }
        WriteInline(inline, true, false, out bool ignore);
        if (!ignore)
        {
            // Saved and restored, not simply cleared: an image nested in another image's
            // description must leave the flag on for the rest of the outer one. The closing call
            // below then sees the same value as the opening call, so the tags stay paired.
            bool plain = RenderPlainTextInlines;
            if (inline is LinkInline { IsImage: true }) RenderPlainTextInlines = true;
            WalkInlines(container);
            RenderPlainTextInlines = plain;
        }
        WriteInline(inline, false, true, out _);
    }

    protected void Write(string? text)
    {
        // An empty text has no last character, so text[^1] would throw.
        if (string.IsNullOrEmpty(text)) return;
        writer.Write(text);
        last = text[^1];
        wroteAny = true;
    }

    protected void WriteLine(string? text = null)
    {
        Write(text);
        // An explicit newline instead of the writer's own WriteLine keeps the output the same on
        // each platform and keeps the last field true to what was written.
        writer.Write('\n');
        last = '\n';
        wroteAny = true;
    }

    /// <summary>Ends the current line unless it is ended already.</summary>
    protected void EnsureLine()
    {
        if (wroteAny && last != '\n') WriteLine();
    }

    private bool Tight => tightListStack.Count > 0 && tightListStack.Peek();

    /// <summary>
    /// Writes the markup for one visit to a block. An override must keep the pairing: what it
    /// writes or pushes on opening, it has to undo on closing, and it may set ignoreChildNodes only
    /// when isClosing is also true.
    /// </summary>
    public virtual void WriteBlock(Block block, bool isOpening, bool isClosing, out bool ignoreChildNodes)
    {
        ignoreChildNodes = false;
        switch (block)
        {
            case MarkdownDocument:
            case ThematicBreakBlock:
            case LinkReferenceDefinitionGroup:
            case LinkReferenceDefinition:
                break;
            case QuoteBlock:
            case CodeBlock:
                if (isOpening)
                {
                    Write("\n<margin=5em><mark=#cecece><color=#000000>");
                    tightListStack.Push(false);
                }
                if (isClosing)
                {
                    tightListStack.Pop();
                    // The text ends in a newline and WriteLine adds a second, which leaves an
                    // empty line after the frame.
                    WriteLine("</color></mark></margin>\n");
                }
                // A code block's text is left out: only its frame shows.
                if (block is CodeBlock) ignoreChildNodes = true;
                break;
            case ListBlock list:
                // A nested list follows its item's text, and a tight paragraph does not end its
                // line, so the list has to break it first.
                if (isOpening) { EnsureLine(); tightListStack.Push(!list.IsLoose); }
                if (isClosing) { EnsureLine(); tightListStack.Pop(); }
                break;
            case ListItemBlock:
                // No bullet or number is written, so ordered and unordered lists look alike.
                if (isOpening) Write("<indent=15%>");
                if (isClosing) WriteLine("</indent>");
                break;
            case HtmlBlock html:
                Write(html.Lines.ToString());
                ignoreChildNodes = true;
                break;
            case HeadingBlock heading:
                if (isOpening) Write("\n<size=+" + heading.Level + ">");
                if (isClosing) WriteLine("</size>");
                break;
            case ParagraphBlock:
                // Paragraphs a and b outside a list give newline, a, two newlines, b, newline: one
                // empty line between them, and the outer newlines are trimmed later. In a tight
                // list the item's closing tag ends the line instead.
                if (isOpening && !Tight) Write("\n");
                if (isClosing && !Tight) EnsureLine();
                break;
            default:
                // Reached when a pipeline enables an extension whose blocks have no case here,
                // such as tables.
                throw new CommonMarkException("Block type " + block.GetType().Name + " is not supported.");
        }
        // A block visited in two calls must let its children be walked; only a single-call block
        // may ignore them.
        if (ignoreChildNodes && !isClosing)
            throw new InvalidOperationException("Block of type " + block.GetType().Name + " cannot contain child nodes.");
    }

    public virtual void WriteInline(Inline inline, bool isOpening, bool isClosing, out bool ignoreChildNodes)
    {
        if (RenderPlainTextInlines)
        {
            // Children are still visited, since the words inside emphasis or a link are literals
            // below it; only the tags around them are dropped.
            ignoreChildNodes = false;
            switch (inline)
            {
                case LiteralInline text: Write(text.Content.ToString()); break;
                case HtmlEntityInline entity: Write(entity.Transcoded.ToString()); break;
                case LineBreakInline: WriteLine(); break;
                case CodeInline code: Write("<noparse>" + code.Content + "</noparse>"); break;
                case HtmlInline raw: Write("<noparse>" + raw.Tag + "</noparse>"); break;
                case EmphasisInline or LinkInline or AutolinkInline or ContainerInline: break;
                default: throw new CommonMarkException("Inline type " + inline.GetType().Name + " is not supported.");
            }
            return;
        }
        switch (inline)
        {
            case LiteralInline text:
                Write(text.Content.ToString());
                ignoreChildNodes = true;
                return;
            case HtmlEntityInline entity:
                Write(entity.Transcoded.ToString());
                ignoreChildNodes = true;
                return;
            case HtmlInline raw:
                Write(raw.Tag);
                ignoreChildNodes = true;
                return;
            // Soft and hard breaks are treated alike, so a line break in the source paragraph is
            // also one in the label.
            case LineBreakInline:
                WriteLine();
                ignoreChildNodes = true;
                return;
            case CodeInline code:
                Write("\n<margin=5em><mark=#cecece><color=#000000>");
                Write(code.Content);
                WriteLine("</color></mark></margin>\n");
                ignoreChildNodes = true;
                return;
            // Has to come before the bold case: a strikethrough has two tildes, so its
            // DelimiterCount of 2 would match there and turn it bold.
            case EmphasisInline { DelimiterChar: '~' }:
                if (isOpening) Write("<s>");
                if (isClosing) Write("</s>");
                ignoreChildNodes = false;
                return;
            case EmphasisInline { DelimiterCount: >= 2 }:
                if (isOpening) Write("<b>");
                if (isClosing) Write("</b>");
                ignoreChildNodes = false;
                return;
            case LinkInline { IsImage: false } link:
                if (isOpening) Write("<color=#1078FC><b><link=\"" + Resolve(link.Url) + "\">");
                if (isClosing) Write("</link></b></color>");
                ignoreChildNodes = false;
                return;
            case AutolinkInline auto:
                // One node without children: its address is its text.
                Write("<color=#1078FC><b><link=\"" + Resolve(auto.Url) + "\">" + auto.Url + "</link></b></color>");
                ignoreChildNodes = true;
                return;
            // What is left is emphasis with a single delimiter, images and plain containers. They
            // get no tag, but their children are walked so the text still appears.
            case EmphasisInline:
            case LinkInline:
            case ContainerInline:
                ignoreChildNodes = false;
                return;
            default:
                throw new CommonMarkException("Inline type " + inline.GetType().Name + " is not supported.");
        }
    }

    // A target is written inside the tag's quotes: a quote or a closing bracket in it would end the tag early.
    private string Resolve(string? url)
    {
        var target = url ?? "";
        if (settings.UriResolver is { } resolve) target = resolve(target) ?? "";
        // Stripping comes after the resolver, so it covers the resolver's result as well.
        return target.Replace("\"", "", StringComparison.Ordinal).Replace(">", "", StringComparison.Ordinal);
    }
}

/// <summary>The compliance dialogs' small helpers.</summary>
public static partial class Util
{
    /// <summary>A Markdown text as the dialogs' rich text, trimmed at both ends.</summary>
    public static string MarkDownToGlyphoraRichText(string? markdown, GlyphoraFormatterSettings? settings = null)
    {
        settings ??= GlyphoraFormatterSettings.Default;
        var document = Markdown.Parse(markdown ?? "", settings.Pipeline);
        var sb = new StringBuilder();
        // The writer puts its text straight into sb, which stays readable after the writer is
        // disposed.
        using (var w = new StringWriter(sb)) new GlyphoraFormatter(w, settings).WriteDocument(document);
        return sb.ToString().Trim();
    }
}
