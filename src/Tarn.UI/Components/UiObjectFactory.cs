/*
 * Turns package items and child descriptions into UI objects. For a component item, CreateObject
 * picks the class in NewComponent and runs ConstructFromXML, which calls CreateChild for each
 * child, and that comes back to CreateObject for children that are items themselves. The tree is
 * thus built by recursion, bounded by the nesting count in the Registry. CreateChild then runs
 * Setup, which lays the child's description over what the item's own description set. Extensions
 * are looked up when an object is made, so they must be registered before it.
 */
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// Makes UI objects from package items and child descriptions, with the custom classes registered
/// for all loaders and for single component items (registered with the running world).
/// </summary>
public static class UiObjectFactory
{
    // A component that contains itself through another package would otherwise recurse without end.
    private const int MaxNesting = 32;

    private sealed class Registry
    {
        public readonly Dictionary<string, Func<UiComponent>> ItemExtensions = new(StringComparer.Ordinal);
        public Func<UiLoader> LoaderCreator;
        // How deep components are being built inside each other right now.
        public int Nesting;
    }

    /// <summary>
    /// Fetched on each use instead of kept in a static field, so registrations belong to the
    /// context that is current at the call.
    /// </summary>
    private static Registry Current => UiContext.Current.Get<Registry>();

    /// <summary>Every loader, from packages or from <see cref="NewLoader"/>, is made by <paramref name="creator"/> (null: the plain loader).</summary>
    public static void SetLoaderExtension(Func<UiLoader> creator) => Current.LoaderCreator = creator;

    /// <summary>The component item at <paramref name="url"/> ("ui://package/item", names or ids) is made by <paramref name="creator"/>.</summary>
    public static void SetPackageItemExtension(string url, Func<UiComponent> creator)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var extensions = Current.ItemExtensions;
        if (creator == null) extensions.Remove(url);
        else extensions[url] = creator;
    }

    /// <summary>Forgets every registered class.</summary>
    public static void Clear()
    {
        var registry = Current;
        // Nesting is left alone: components still under construction have to count it back down to
        // zero.
        registry.ItemExtensions.Clear();
        registry.LoaderCreator = null;
    }

    /// <summary>
    /// A creator that returns null also falls back to the plain loader.
    /// </summary>
    public static UiLoader NewLoader() => Current.LoaderCreator?.Invoke() ?? new UiLoader();

    /// <summary>A new object of <paramref name="item"/>: an image, or a component built from its description.</summary>
    public static UiObject CreateObject(UiPackageItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Type == UiItemType.Image)
        {
            var image = new UiImage { Name = item.Name, Texture = item.Texture, PackageItem = item };
            image.SetSize(item.Width, item.Height);
            return image;
        }
        var registry = Current;
        // Images have returned above, so only components count. When Nesting is 32, thirty-two
        // components are under construction around this one, and the thirty-third is refused.
        if (registry.Nesting >= MaxNesting)
            throw new UiPackageFormatException($"UI package '{item.Owner.Name}': components nest deeper than {MaxNesting} at '{item.Name}'; does one contain itself?");
        var component = NewComponent(registry, item);
        component.Name = item.Name;
        // Must come before ConstructFromXML, which takes the package for resolving the children
        // from PackageItem.
        component.PackageItem = item;
        registry.Nesting++;
        try
        {
            component.ConstructFromXML(item.Description);
        }
        finally
        {
            // Runs on a throw too; otherwise a failed build would leave the count high and shrink
            // the depth left for later ones.
            registry.Nesting--;
        }
        return component;
    }

    private static UiComponent NewComponent(Registry registry, UiPackageItem item)
    {
        // An extension may be registered under either of two URLs, so item.Url is tried first and
        // then the one built from the ids. Only when neither is a key does the description's
        // extension kind choose the class.
        if (registry.ItemExtensions.TryGetValue(item.Url, out var creator)
            || registry.ItemExtensions.TryGetValue(UiPackage.GetItemURL(item.Owner.Id, item.Id), out creator))
            return creator();
        return item.Description.Extension switch
        {
            UiComponentExtension.Button => new UiButton(),
            UiComponentExtension.ProgressBar => new UiProgressBar(),
            _ => new UiComponent(),
        };
    }

    /// <summary>A child of a component of <paramref name="package"/>, set up from its description.</summary>
    internal static UiObject CreateChild(UiPackage package, UiChildDescription d)
    {
        var obj = d.Type switch
        {
            UiChildType.Image => NewFromItem(package, d, UiItemType.Image),
            UiChildType.Graph => new UiGraph(),
            UiChildType.Text => new UiTextField(),
            UiChildType.RichText => new UiRichTextField(),
            UiChildType.Loader => NewLoader(),
            _ => NewFromItem(package, d, UiItemType.Component),
        };
        Setup(obj, d);
        return obj;
    }

    private static UiObject NewFromItem(UiPackage package, UiChildDescription d, UiItemType type)
    {
        var item = package?.ResolveItem(d.Src);
        if (item?.Type == type) return CreateObject(item);
        // A missing item or one of the wrong type yields an empty object, not null.
        // ConstructFromXML pairs children with their descriptions by index when it adds gears, so
        // leaving one out would shift the later ones.
        EngineDebug.LogError($"UI package '{package?.Name}': child '{d.Name}' is '{d.Src}', which is not a loaded {type.ToString().ToLowerInvariant()}.");
        return type == UiItemType.Image ? new UiImage() : new UiComponent();
    }

    private static void Setup(UiObject obj, UiChildDescription d)
    {
        obj.Name = d.Name;
        // Without a size here the object keeps the one it got while it was created.
        if (d.Size != null) obj.SetSize(d.Size[0], d.Size[1]);
        if (d.Pivot != null) obj.SetPivot(d.Pivot[0], d.Pivot[1], d.Anchor);
        obj.SetXY(d.Pos?[0] ?? 0f, d.Pos?[1] ?? 0f);
        if (d.Scale != null) obj.SetScale(d.Scale[0], d.Scale[1]);
        obj.Rotation = d.Rotation;
        obj.Alpha = d.Alpha;
        obj.Visible = d.Visible;
        obj.Touchable = d.Touchable;
        switch (obj)
        {
            case UiImage image:
                image.Color = UiColorText.Parse(d.Color, image.Color);
                SetupFill(d.Fill, image);
                break;
            case UiGraph graph:
                graph.Color = UiColorText.Parse(d.Color, graph.Color);
                if (d.Graph == null) break;
                graph.Shape = d.Graph.Shape;
                graph.LineSize = d.Graph.LineSize;
                graph.LineColor = UiColorText.Parse(d.Graph.LineColor, graph.LineColor);
                break;
            case UiTextField text:
                text.Color = UiColorText.Parse(d.Color, text.Color);
                if (d.Text == null) break;
                text.Text = d.Text.Text;
                text.Font = d.Text.Font;
                text.FontSize = d.Text.Size;
                text.Align = d.Text.Align;
                text.VerticalAlign = d.Text.VerticalAlign;
                text.Bold = d.Text.Bold;
                break;
            case UiLoader loader:
                loader.Color = UiColorText.Parse(d.Color, loader.Color);
                SetupFill(d.Fill, loader.ContentImage);
                if (d.Loader == null) break;
                loader.Fill = d.Loader.Fill;
                loader.Align = d.Loader.Align;
                loader.VerticalAlign = d.Loader.VerticalAlign;
                loader.AutoSize = d.Loader.AutoSize;
                // Comes last because setting Url loads the content: a package image is then laid
                // out with the fill, alignment and auto-size already in place, while the setters
                // above find no content and skip the layout.
                loader.Url = d.Loader.Url;
                break;
            case UiButton button:
                // ConstructFromXML has already applied the item's own values; only those given for
                // this child replace them.
                button.Apply(d.Button);
                break;
            case UiProgressBar bar:
                bar.Apply(d.ProgressBar);
                break;
        }
    }

    private static void SetupFill(UiFillDescription fill, UiImage image)
    {
        if (fill == null) return;
        image.FillMethod = fill.Method;
        image.FillOrigin = fill.Origin;
        image.FillClockwise = fill.Clockwise;
        image.FillAmount = fill.Amount;
    }
}
