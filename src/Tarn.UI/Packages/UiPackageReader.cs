/*
 * Turns JSON text into a package description and checks that its parts fit together before a
 * package is built from it. Read parses the text and passes the result to Validate, which also
 * takes descriptions built in code. Validate makes a Checker for that one description, whose
 * passes run in a fixed order: atlases, item ids and names, the content of each item, then
 * component nesting. Later passes rely on what earlier ones proved or filled in. The first fault
 * found ends the check with an exception.
 */
using System.Text.Json;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>Reads and checks package descriptions (FORMAT.md); every fault is a <see cref="UiPackageFormatException"/>.</summary>
public static class UiPackageReader
{
    // Keys and enum names in camel case ("verticalAlign", "fillAmount"), enums also as numbers; unknown keys are faults.
    private static readonly RecordJsonStyle s_style = new() { CamelCaseKeys = true, EnumsAsNames = true, RejectUnknownKeys = true };

    public static UiPackageDescription Read(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new UiPackageFormatException("UI package: the description is empty.");
        UiPackageDescription description;
        try
        {
            description = (UiPackageDescription)RecordJson.Read(json, typeof(UiPackageDescription), s_style);
        }
        catch (JsonException e)
        {
            // Callers such as UiPackage.AddPackage catch only UiPackageFormatException, so a
            // JsonException left as it is would pass them by and the package source would not be
            // released. The parser's exception is kept as the inner one.
            throw new UiPackageFormatException($"UI package: the description is not valid: {e.Message}", e);
        }
        // The JSON text "null" is valid and parses to a null object, so the blank test above does
        // not cover it.
        if (description == null) throw new UiPackageFormatException("UI package: the description is empty.");
        Validate(description);
        return description;
    }

    /// <summary>Checks a description read from text or built in code; absent lists become empty.</summary>
    public static void Validate(UiPackageDescription package)
    {
        // Must come before the Checker runs, because its fault messages quote the package name.
        if (string.IsNullOrEmpty(package.Id) || string.IsNullOrEmpty(package.Name))
            throw new UiPackageFormatException("UI package: 'id' and 'name' are required.");
        new Checker(package).Run();
    }

    /// <summary>
    /// Holds the state of one check. It writes into the description as it goes, so the caller's
    /// object is changed, and stays partly filled in if a fault is thrown midway.
    /// </summary>
    private sealed class Checker
    {
        private readonly UiPackageDescription _package;
        /// <summary>
        /// Items by id, filled by the first item loop in Run; Find gives wrong answers before that
        /// loop has ended.
        /// </summary>
        private readonly Dictionary<string, UiItemDescription> _items = new(StringComparer.Ordinal);

        public Checker(UiPackageDescription package) => _package = package;

        public void Run()
        {
            // The UiPackage constructor loops over both lists without a null test, so they are
            // filled in here.
            _package.Atlases ??= new List<UiAtlasDescription>();
            _package.Items ??= new List<UiItemDescription>();
            var atlases = new HashSet<string>(StringComparer.Ordinal);
            foreach (var atlas in _package.Atlases)
            {
                if (atlas == null || string.IsNullOrEmpty(atlas.Id) || string.IsNullOrEmpty(atlas.File)) throw Fail("every atlas needs an 'id' and a 'file'.");
                if (!atlases.Add(atlas.Id)) throw Fail($"atlas id '{atlas.Id}' is used twice.");
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in _package.Items)
            {
                if (item == null || string.IsNullOrEmpty(item.Id) || string.IsNullOrEmpty(item.Name)) throw Fail("every item needs an 'id' and a 'name'.");
                // Ids and names are kept unique separately: one item's id may equal another item's
                // name, and Find then prefers the id.
                if (!_items.TryAdd(item.Id, item)) throw Fail($"item id '{item.Id}' is used twice.");
                if (!names.Add(item.Name)) throw Fail($"item name '{item.Name}' is used twice.");
            }
            // A second loop, since a child may refer to an item that stands later in the list; all
            // ids must be known first.
            foreach (var item in _package.Items)
            {
                switch (item.Type)
                {
                    case UiItemType.Image:
                        // A missing atlas becomes "", which can't be in the set because empty
                        // atlas ids were refused above.
                        if (!atlases.Contains(item.Atlas ?? "")) throw Fail($"image '{item.Name}' names atlas '{item.Atlas}', which the package lacks.");
                        Vector(item.Rect, 4, $"image '{item.Name}'", "rect", required: true);
                        if (item.Rect[2] <= 0 || item.Rect[3] <= 0) throw Fail($"image '{item.Name}': 'rect' needs a width and height above 0.");
                        break;
                    case UiItemType.Component:
                        CheckComponent(item);
                        break;
                    default:
                        throw Fail($"item '{item.Name}' has an unknown type.");
                }
            }
            // Runs last because CheckNoCycle needs every component's children to be non-null and
            // their local sources to resolve. Each component starts with an empty path of its own.
            foreach (var item in _package.Items)
                if (item.Type == UiItemType.Component) CheckNoCycle(item, new HashSet<UiItemDescription>());
        }

        private void CheckComponent(UiItemDescription c)
        {
            var where = $"component '{c.Name}'";
            Vector(c.Size, 2, where, "size", required: false);
            Vector(c.Pivot, 2, where, "pivot", required: false);
            // Enums may be given as numbers, so a value such as 7 can arrive without matching any
            // member.
            if (!Enum.IsDefined(c.Extension)) throw Fail($"{where} has an unknown extension.");
            c.Controllers ??= new List<UiControllerDescription>();
            c.Children ??= new List<UiChildDescription>();
            c.Transitions ??= new List<UiTransitionDescription>();
            // Filled before the children are checked, because their gears look up controllers by
            // name and need the page counts.
            var controllers = new Dictionary<string, UiControllerDescription>(StringComparer.Ordinal);
            foreach (var ctrl in c.Controllers)
            {
                if (ctrl == null || string.IsNullOrEmpty(ctrl.Name)) throw Fail($"{where}: every controller needs a 'name'.");
                if (!controllers.TryAdd(ctrl.Name, ctrl)) throw Fail($"{where}: controller '{ctrl.Name}' is declared twice.");
                if (ctrl.Pages == null || ctrl.Pages.Length == 0) throw Fail($"{where}: controller '{ctrl.Name}' needs at least one page.");
                // Pages count from 0: with 3 pages, 0 to 2 are accepted and 3 is refused.
                if (ctrl.Selected < 0 || ctrl.Selected >= ctrl.Pages.Length) throw Fail($"{where}: controller '{ctrl.Name}' selects page {ctrl.Selected}, which it lacks.");
            }
            var childNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var child in c.Children)
            {
                if (child == null) throw Fail($"{where}: a child is null.");
                CheckChild(where, child, controllers);
                // Children may share a name. The set is complete before the transitions below look
                // up their targets.
                childNames.Add(child.Name ?? "");
            }
            foreach (var t in c.Transitions)
            {
                if (t == null || string.IsNullOrEmpty(t.Name)) throw Fail($"{where}: every transition needs a 'name'.");
                t.Items ??= new List<UiTransitionItemDescription>();
                foreach (var key in t.Items)
                {
                    var at = $"{where}, transition '{t.Name}'";
                    if (key == null) throw Fail($"{at}: a keyframe is null.");
                    key.Target ??= "";
                    if (key.Target.Length > 0 && !childNames.Contains(key.Target)) throw Fail($"{at}: no child named '{key.Target}'.");
                    if (!Enum.IsDefined(key.Property)) throw Fail($"{at}: unknown property.");
                    if (!Enum.IsDefined(key.Ease)) throw Fail($"{at}: ease type {(int)key.Ease} is not known.");
                    // The finite test is needed for NaN, which compares false with 0 and would
                    // pass the "below 0" tests.
                    if (!float.IsFinite(key.Time) || !float.IsFinite(key.Duration) || key.Time < 0 || key.Duration < 0)
                        throw Fail($"{at}: 'time' and 'duration' must be numbers of 0 and more.");
                    if (key.Value == null && (key.From == null || key.To == null)) throw Fail($"{at}: a keyframe needs 'value', or 'from' and 'to'.");
                }
            }
        }

        private void CheckChild(string component, UiChildDescription child, Dictionary<string, UiControllerDescription> controllers)
        {
            child.Name ??= "";
            var where = $"{component}, child '{child.Name}'";
            if (!Enum.IsDefined(child.Type)) throw Fail($"{where} has an unknown type.");
            Vector(child.Pos, 2, where, "pos", required: false);
            Vector(child.Size, 2, where, "size", required: false);
            Vector(child.Pivot, 2, where, "pivot", required: false);
            Vector(child.Scale, 2, where, "scale", required: false);
            Colour(child.Color, where, "color");
            Colour(child.Graph?.LineColor, where, "lineColor");
            if (child.Type is UiChildType.Image or UiChildType.Component)
            {
                if (string.IsNullOrEmpty(child.Src)) throw Fail($"{where} needs a 'src'.");
                if (!child.Src.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
                {
                    var wanted = child.Type == UiChildType.Image ? UiItemType.Image : UiItemType.Component;
                    var item = Find(child.Src);
                    if (item == null || item.Type != wanted) throw Fail($"{where}: 'src' '{child.Src}' is not an {wanted.ToString().ToLowerInvariant()} of this package.");
                }
            }
            child.Gears ??= new List<UiGearDescription>();
            foreach (var gear in child.Gears)
            {
                // The null tests come first because a dictionary lookup with a null key throws
                // ArgumentNullException rather than a format fault.
                if (gear == null || gear.Controller == null || !controllers.TryGetValue(gear.Controller, out var ctrl))
                    throw Fail($"{where}: a gear names controller '{gear?.Controller}', which the component lacks.");
                foreach (var page in gear.Display ?? Array.Empty<int>()) Page(ctrl, page, where);
                foreach (var page in gear.Pages ?? new List<UiGearPageDescription>())
                {
                    if (page == null) throw Fail($"{where}: a gear page is null.");
                    Page(ctrl, page.Page, where);
                    Vector(page.Pos, 2, where, "pos", required: false);
                    Vector(page.Size, 2, where, "size", required: false);
                    Vector(page.Scale, 2, where, "scale", required: false);
                }
            }
        }

        /// <summary>
        /// Walks depth first, with path holding the components between the starting one and this
        /// one. If A holds B and B holds A, the second Add of A fails and the fault is thrown.
        /// </summary>
        private void CheckNoCycle(UiItemDescription component, HashSet<UiItemDescription> path)
        {
            if (!path.Add(component)) throw Fail($"component '{component.Name}' contains itself.");
            foreach (var child in component.Children)
            {
                if (child.Type != UiChildType.Component || child.Src.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal)) continue;
                CheckNoCycle(Find(child.Src), path);
            }
            // Taking the component off again lets siblings share one: A may hold B and C that both
            // hold D, as D has left the path before C is entered.
            path.Remove(component);
        }

        /// <summary>
        /// Tries the id first, then searches the names in list order; null when neither matches.
        /// </summary>
        private UiItemDescription Find(string idOrName) =>
            _items.TryGetValue(idOrName, out var item) ? item : _package.Items.Find(i => i.Name == idOrName);

        private void Page(UiControllerDescription ctrl, int page, string where)
        {
            if (page < 0 || page >= ctrl.Pages.Length) throw Fail($"{where}: controller '{ctrl.Name}' has no page {page}.");
        }

        private void Vector(float[] value, int length, string where, string key, bool required)
        {
            // A null array is a fault only when required; one that is present must have exactly
            // the given length.
            if (value == null ? required : value.Length != length) throw Fail($"{where}: '{key}' needs {length} numbers.");
        }

        private void Colour(string value, string where, string key)
        {
            if (value != null && !UiColorText.TryParse(value, out _)) throw Fail($"{where}: '{key}' is not a colour (#rrggbb or #rrggbbaa).");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)"
        /// and the compiler knows the path ends there.
        /// </summary>
        private UiPackageFormatException Fail(string reason) => new($"UI package '{_package.Name}': {reason}");
    }
}
