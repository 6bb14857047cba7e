/*
 * Builds a live object tree from the parsed XML of one component. The package's Create makes one
 * Builder per component and calls Build, which makes the root object, then its controllers, its
 * children with their gears, its transitions, and last the button, progress bar or list set-up.
 * MakeChild makes the object for a child element, and MakeNested goes back to Create one level
 * deeper, so nested components are a recursion of builders. The attribute helpers return null for
 * an absent or unreadable value, so the caller's ?? picks the default. Bad reports unreadable data
 * and the build carries on.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using BlockDuo.Engine.Render;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>The XML reader of a package's component files.</summary>
public sealed partial class UIPackage
{
    /// <summary>Turns one component file into objects; reports bad data with the file and line.</summary>
    private sealed class Builder(UIPackage pkg, string file, int depth)
    {
        /// <summary>
        /// The element belongs to the package's table and is read again for the next object of the
        /// same component, so nothing here may change it. The steps run in a fixed order, because
        /// later ones look up what earlier ones added.
        /// </summary>
        public GObject Build(XElement root, string component)
        {
            // The extends attribute picks the class of the root object. An unknown value is logged
            // and gives a plain GComponent, so the children still appear.
            GComponent comp = Attr(root, "extends") switch
            {
                "button" => new GButton(),
                "progressbar" => new GProgressBar(),
                "list" => new GList(),
                null or "" or "component" => new GComponent(),
                var other => Bad<GComponent>(root, $"unknown extends '{other}'", new GComponent()),
            };
            comp.Name = component;
            comp.ResourceUrl = $"ui://{pkg.Name}/{component}";
            var size = Vec(root, "size");
            if (size is { } s) comp.SetSize(s.X, s.Y);
            // With no attribute, opaque and clip keep what the class chosen above set for itself,
            // whereas mirror falls back to false.
            comp.Opaque = Bool(root, "opaque") ?? comp.Opaque;
            comp.ClipContent = Bool(root, "clip") ?? comp.ClipContent;
            comp.MirrorsForRtl = Bool(root, "mirror") ?? false;
            // The anchor attribute is read only when there is a readable pivot; on its own it does
            // nothing.
            if (Vec(root, "pivot") is { } pv) comp.SetPivot(pv.X, pv.Y, Bool(root, "anchor") ?? false);

            // Controllers go first, wherever they stand in the file, because AddGears finds them
            // by name while the children are being added.
            foreach (var el in root.Elements().Where(e => e.Name.LocalName == "controller")) AddController(comp, el);
            // Children are added in file order. A null child was already logged by whoever failed
            // to make it, and its gears are dropped with it.
            foreach (var el in root.Elements())
            {
                var kind = el.Name.LocalName;
                if (kind is "controller" or "transition") continue;
                var child = MakeChild(el);
                if (child == null) continue;
                comp.AddChild(child);
                AddGears(comp, child, el);
            }
            foreach (var el in root.Elements().Where(e => e.Name.LocalName == "transition")) AddTransition(comp, el);

            // This must follow the children: SetupButton looks for a child named "title", which
            // does not exist before the loop above.
            switch (comp)
            {
                case GButton b: SetupButton(b, root); break;
                case GProgressBar p: SetupProgress(p, root); break;
                case GList l: SetupList(l, root); break;
            }
            // Automatic transitions start only when children, gears and class set-up are all in
            // place. For a nested component this happens before its parent applies the overrides
            // in MakeChild.
            foreach (var t in comp.Transitions)
                if (t.AutoPlay) t.Play(times: t.AutoPlayTimes);
            return comp;
        }

        /// <summary>
        /// Makes the object by element name, then sets the attributes shared by the kinds of
        /// object, then those of its own kind. For a nested component this runs after its own
        /// Build, so values set here replace those from its file.
        /// </summary>
        private GObject? MakeChild(XElement el)
        {
            GObject? o = el.Name.LocalName switch
            {
                "graph" => MakeGraph(el),
                "image" => new GImage(),
                "text" => MakeText(el, new GTextField()),
                "richtext" => MakeText(el, new GRichTextField()),
                "loader" => new GLoader(),
                "list" => new GList(),
                "component" => MakeNested(el),
                var k => Bad<GObject?>(el, $"unknown element <{k}> skipped", null),
            };
            if (o == null) return null;
            // For a nested component this replaces the component name that Build gave it, with an
            // empty name when the element has none.
            o.Name = Attr(el, "name") ?? "";
            if (Vec(el, "size") is { } s) o.SetSize(s.X, s.Y);
            if (Vec(el, "pivot") is { } pv) o.SetPivot(pv.X, pv.Y, Bool(el, "anchor") ?? false);
            if (Vec(el, "xy") is { } xy) o.SetXY(xy.X, xy.Y);
            if (Vec(el, "scale") is { } sc) o.SetScale(sc.X, sc.Y);
            o.Rotation = (float)(Num(el, "rotation") ?? 0);
            o.Alpha = (float)(Num(el, "alpha") ?? 1);
            o.Visible = Bool(el, "visible") ?? true;
            // Touchable keeps the made object's own setting when the attribute is absent, unlike
            // the neighbouring flags, which are set to a fixed default.
            o.Touchable = Bool(el, "touchable") ?? o.Touchable;
            o.Grayed = Bool(el, "grayed") ?? false;
            o.Draggable = Bool(el, "draggable") ?? false;
            o.CacheAsImage = Bool(el, "cache") ?? false;
            o.Directional = Bool(el, "directional") ?? false;
            o.FlipX = Bool(el, "flip") ?? false;
            o.Relations = Relations(el);
            switch (o)
            {
                case GImage img:
                    img.Color = Color(el, "color") ?? SKColors.White;
                    // The src is relative to the package: in a package at UI/Falling,
                    // "menu/exit.svg" becomes "UI/Falling/menu/exit.svg", the same form ImagePaths
                    // gives.
                    if (Attr(el, "src") is { } src) img.Url = pkg.Path + "/" + src;
                    break;
                case GLoader l:
                    l.Color = Color(el, "color") ?? SKColors.White;
                    l.Fill = Enum<LoaderFill>(el, "fill") ?? LoaderFill.Scale;
                    if (Attr(el, "url") is { } url) l.Url = url.Contains("://", StringComparison.Ordinal) || url.StartsWith('/') ? url : pkg.Path + "/" + url;
                    break;
                // Only a <list> element is set up here. A list that came from a nested <component>
                // was set up from its own root, and a second pass would put its gap and clipping
                // back to the defaults; it takes the next case instead.
                case GList list when el.Name.LocalName == "list": SetupList(list, el); break;
                case GComponent c:
                    c.Opaque = Bool(el, "opaque") ?? c.Opaque;
                    c.ClipContent = Bool(el, "clip") ?? c.ClipContent;
                    break;
            }
            // Component children take overrides of the made component's own state.
            if (o is GButton b)
            {
                if (Attr(el, "title") is { } title) SetPackageTitle(b, title);
                if (Attr(el, "icon") is { } icon) b.Icon = icon;
                if (Bool(el, "selected") is { } sel) b.Selected = sel;
            }
            else if (o is GComponent framed && Attr(el, "title") is { } frameTitle && framed.GetChild("title") is GTextField titleField)
            {
                // A dialog frame's title text is named by its instance, like a button's.
                titleField.Text = frameTitle;
                titleField.SourceText = frameTitle;
            }
            // An instance can override only max and value; min and the title type stay as the
            // component's own root gave them.
            if (o is GProgressBar bar)
            {
                if (Num(el, "max") is { } max) bar.Max = max;
                if (Num(el, "value") is { } value) bar.Value = value;
            }
            return o;
        }

        /// <summary>
        /// Makes a component of this or another package. Passing depth + 1 is what ends a cycle:
        /// Create refuses a depth above 32, so a component that contains itself comes out 33 levels
        /// deep (0 to 32), and the innermost reference is logged and left out.
        /// </summary>
        private GObject? MakeNested(XElement el)
        {
            var src = Attr(el, "src");
            if (src == null) return Bad<GObject?>(el, "<component> without src skipped", null);
            // Other may load the named package from disk at this point, so building an object can
            // add to the loaded packages.
            var other = Attr(el, "pkg") is { } p ? pkg.Other(p) : pkg;
            if (other == null) return Bad<GObject?>(el, $"package '{Attr(el, "pkg")}' for '{src}' is missing", null);
            var made = other.Create(src, depth + 1);
            return made ?? Bad<GObject?>(el, $"component '{src}' could not be made", null);
        }

        /// <summary>
        /// Size is read here as well as in MakeChild because the draw calls need it. Without one
        /// the shape is drawn at zero by zero.
        /// </summary>
        private GGraph MakeGraph(XElement el)
        {
            var g = new GGraph();
            var size = Vec(el, "size") ?? Vector2.Zero;
            var fill = Color(el, "color") ?? SKColors.White;
            var line = Num(el, "lineSize") ?? 0;
            var lineColor = Color(el, "lineColor") ?? SKColors.Black;
            switch (Attr(el, "shape") ?? "rect")
            {
                case "rect": g.DrawRect(size.X, size.Y, fill, (float)line, lineColor); break;
                case "roundRect": g.DrawRoundRect(size.X, size.Y, fill, (float)(Num(el, "radius") ?? 0), (float)line, lineColor); break;
                case "ellipse": g.DrawEllipse(size.X, size.Y, fill, (float)line, lineColor); break;
                case "empty": g.SetSize(size.X, size.Y); break;
                // An unknown shape is logged but still takes up its size, so the graph exists for
                // gears and transitions that use it.
                case var k: Bad(el, $"unknown shape '{k}'", 0); g.SetSize(size.X, size.Y); break;
            }
            if (Attr(el, "gradient") is { } grad)
            {
                var parts = grad.Split(',');
                if (parts.Length == 2) g.Gradient = (Draw.Parse(parts[0].Trim(), fill), Draw.Parse(parts[1].Trim(), fill));
                else Bad(el, $"gradient '{grad}' wants two colours", 0);
            }
            if (Attr(el, "shadow") is { } sh)
            {
                // For example "0,4,8,#50000000" gives dx 0, dy 4, blur 8 and the colour. Spaces
                // after the commas do no harm, as the number parser accepts them and the colour is
                // trimmed.
                var parts = sh.Split(',');
                if (parts.Length == 4 && F(parts[0]) is { } dx && F(parts[1]) is { } dy && F(parts[2]) is { } blur)
                    g.Shadow = new DropShadow(dx, dy, blur, Draw.Parse(parts[3].Trim(), new SKColor(0, 0, 0, 80)));
                else Bad(el, $"shadow '{sh}' wants dx,dy,blur,colour", 0);
            }
            return g;
        }

        private GTextField MakeText(XElement el, GTextField t)
        {
            // Starts from the style the given field already has, so font, size, colour and ubb can
            // differ between plain and rich text. The other settings fall back to the fixed values
            // here.
            var style = t.Style with
            {
                Font = Attr(el, "font") ?? t.Style.Font,
                Size = (float)(Num(el, "fontSize") ?? t.Style.Size),
                Color = Color(el, "color") ?? t.Style.Color,
                Bold = Bool(el, "bold") ?? false,
                Italic = Bool(el, "italic") ?? false,
                Align = Enum<TextAlign>(el, "align") ?? TextAlign.Left,
                VAlign = Enum<VerticalAlign>(el, "vAlign") ?? VerticalAlign.Top,
                LineSpacing = (float)(Num(el, "lineSpacing") ?? 1),
                LetterSpacing = (float)(Num(el, "letterSpacing") ?? 0),
                SingleLine = Bool(el, "singleLine") ?? false,
                Ubb = Bool(el, "ubb") ?? t.Style.Ubb,
                StrokeColor = Color(el, "strokeColor") ?? default,
                StrokeWidth = (float)(Num(el, "strokeWidth") ?? 0),
                ShadowColor = Color(el, "shadowColor") ?? default,
                ShadowOffset = Vec(el, "shadowOffset") is { } so ? new SKPoint(so.X, so.Y) : default,
            };
            if (Vec(el, "size") is { } s) t.SetSize(s.X, s.Y);
            // Without an autoSize attribute, a text with a size keeps it and one without grows
            // both ways. An unreadable size counts as none.
            t.AutoSize = Enum<AutoSizeType>(el, "autoSize") ?? (Vec(el, "size") == null ? AutoSizeType.Both : AutoSizeType.None);
            t.Style = style;
            t.Text = Attr(el, "text") ?? "";
            t.SourceText = t.Text;
            return t;
        }

        // A title from the package stays a translation key for its text field.
        private static void SetPackageTitle(GButton b, string title)
        {
            b.Title = title;
            // Only a text field child has a SourceText to set; with any other child, or none, the
            // title goes through the Title property alone.
            if (b.GetChild("title") is GTextField t) t.SourceText = title;
        }

        private void SetupButton(GButton b, XElement root)
        {
            b.Mode = Enum<ButtonMode>(root, "mode") ?? ButtonMode.Common;
            // With no title on the root, the text written on the title child is passed back in, so
            // that the empty default does not replace it. A title on the instance is applied
            // later, in MakeChild.
            SetPackageTitle(b, Attr(root, "title") ?? (b.GetChild("title") as GTextField)?.Text ?? "");
            if (Attr(root, "icon") is { } icon) b.Icon = icon;
        }

        private void SetupProgress(GProgressBar p, XElement root)
        {
            p.TitleType = Enum<ProgressTitleType>(root, "titleType") ?? ProgressTitleType.Percent;
            p.Min = Num(root, "min") ?? 0;
            p.Max = Num(root, "max") ?? 100;
            p.Value = Num(root, "value") ?? 0;
        }

        private void SetupList(GList l, XElement el)
        {
            if (Attr(el, "item") is { } item) l.DefaultItem = item.StartsWith("ui://", StringComparison.Ordinal) ? item : $"ui://{pkg.Name}/{item}";
            l.LineGap = (float)(Num(el, "lineGap") ?? 0);
            l.ClipContent = Bool(el, "clip") ?? true;
            if (Bool(el, "virtual") == true) l.SetVirtual();
        }

        private void AddController(GComponent comp, XElement el)
        {
            var name = Attr(el, "name");
            if (string.IsNullOrEmpty(name))
            {
                Bad(el, "controller without a name skipped", 0);
                return;
            }
            // Empty entries are kept so that page indices match the positions in the text. A
            // missing pages attribute therefore gives one page with an empty name, not zero pages.
            var pages = (Attr(el, "pages") ?? "").Split(',', StringSplitOptions.TrimEntries);
            var c = comp.AddController(new Controller(name, pages));
            // The starting page is chosen without notifying, as this is set-up and not a change of
            // page.
            if (Num(el, "selected") is { } sel) c.Select((int)sel, notify: false);
        }

        /// <summary>
        /// Links the child to controllers of the parent being built, not to the child's own. It
        /// must run after MakeChild has placed and styled the child, because the gears take their
        /// default values from its present state. Child elements whose names do not start with
        /// "gear" are passed over silently.
        /// </summary>
        private void AddGears(GComponent comp, GObject child, XElement el)
        {
            foreach (var g in el.Elements())
            {
                var kind = g.Name.LocalName;
                if (!kind.StartsWith("gear", StringComparison.Ordinal)) continue;
                var c = comp.GetController(Attr(g, "controller") ?? "");
                if (c == null)
                {
                    Bad(g, $"<{kind}> names no controller of '{comp.Name}'", 0);
                    continue;
                }
                switch (kind)
                {
                    case "gearDisplay":
                        child.SetGear(new GearDisplay(c, Ints(g, Attr(g, "pages") ?? "")));
                        break;
                    case "gearXY":
                        var xy = new GearXY(c, Vec(g, "default") ?? child.Position)
                        {
                            TweenDuration = (float)(Num(g, "tween") ?? 0),
                            TweenEase = Ease.Parse(Attr(g, "ease")) ?? EaseType.QuadOut,
                        };
                        Values(g, xy, v => Vec2(g, v));
                        child.SetGear(xy);
                        break;
                    case "gearSize":
                        // The four numbers are width, height, scale x and scale y. An entry such
                        // as "100,40" means scale 1 by 1, even if the child has another scale.
                        var size = new GearSize(c, new Vector4(child.Width, child.Height, child.ScaleX, child.ScaleY));
                        Values(g, size, v =>
                        {
                            var f = Floats(g, v);
                            return f.Length switch
                            {
                                2 => new Vector4(f[0], f[1], 1, 1),
                                4 => new Vector4(f[0], f[1], f[2], f[3]),
                                _ => Bad<Vector4?>(g, $"size '{v}' wants w,h or w,h,sx,sy", null),
                            };
                        });
                        child.SetGear(size);
                        break;
                    case "gearLook":
                        var look = new GearLook(c, new Look(child.Alpha, child.Rotation, child.Grayed, child.Touchable));
                        Values(g, look, v =>
                        {
                            // For example "0.5,90,true,false" is half transparent, turned by 90,
                            // grayed and not touchable. All four parts are required.
                            var p = v.Split(',', StringSplitOptions.TrimEntries);
                            if (p.Length == 4 && F(p[0]) is { } a && F(p[1]) is { } r && bool.TryParse(p[2], out var gr) && bool.TryParse(p[3], out var t))
                                return new Look(a, r, gr, t);
                            return Bad<Look?>(g, $"look '{v}' wants alpha,rotation,grayed,touchable", null);
                        });
                        child.SetGear(look);
                        break;
                    case "gearColor":
                        var color = new GearColor(c, (child as IColorable)?.Color ?? SKColors.White);
                        Values(g, color, v => SKColor.TryParse(v, out var col) ? col : Bad<SKColor?>(g, $"bad colour '{v}'", null));
                        child.SetGear(color);
                        break;
                    default:
                        Bad(g, $"unknown gear <{kind}> skipped", 0);
                        break;
                }
            }
        }

        // values="0=10,20;2=30,40": page index, '=', the value.
        private void Values<T>(XElement g, GearValues<T> gear, Func<string, T?> parse) where T : struct
        {
            // Entries are split on semicolons so that commas stay inside a value:
            // "0=10,20;2=30,40" sets page 0 to 10,20 and page 2 to 30,40.
            foreach (var entry in (Attr(g, "values") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var eq = entry.IndexOf('=', StringComparison.Ordinal);
                // An index of -1 means there is no equals sign and 0 means there is no page before
                // it; both are refused.
                if (eq <= 0 || !int.TryParse(entry[..eq], NumberStyles.Integer, CultureInfo.InvariantCulture, out var page))
                {
                    Bad(g, $"gear value '{entry}' wants page=value", 0);
                    continue;
                }
                // A null here was already reported by the parse function, so only this entry is
                // dropped and the rest are still read.
                if (parse(entry[(eq + 1)..]) is { } v) gear.Set(page, v);
            }
        }

        private void AddTransition(GComponent comp, XElement el)
        {
            var t = new Transition(Attr(el, "name") ?? "")
            {
                AutoPlay = Bool(el, "autoPlay") ?? false,
                AutoPlayTimes = (int)(Num(el, "times") ?? 1),
            };
            foreach (var it in el.Elements())
            {
                if (it.Name.LocalName != "item")
                {
                    Bad(it, $"unknown element <{it.Name.LocalName}> in a transition skipped", 0);
                    continue;
                }
                var action = Enum<TransitionAction>(it, "type");
                if (action == null)
                {
                    Bad(it, $"transition item type '{Attr(it, "type")}' unknown; skipped", 0);
                    continue;
                }
                // Text keeps the raw value attribute for every action. Sound and Transition items
                // rely on it, as they get no End below.
                var item = new TransitionItem
                {
                    Time = (float)(Num(it, "time") ?? 0),
                    Target = Attr(it, "target") ?? "",
                    Action = action.Value,
                    Duration = (float)(Num(it, "duration") ?? 0),
                    Ease = Ease.Parse(Attr(it, "ease")) ?? EaseType.QuadOut,
                    Text = Attr(it, "value"),
                    Volume = (float)(Num(it, "volume") ?? 1),
                    Times = (int)(Num(it, "times") ?? 1),
                };
                if (action is TransitionAction.Visible)
                {
                    // Visibility is carried in the first number, 1 for shown and 0 for hidden. An
                    // absent or unreadable value counts as true.
                    item.End = new Vector4(Bool(it, "value") ?? true ? 1 : 0, 0, 0, 0);
                }
                else if (action is not (TransitionAction.Sound or TransitionAction.Transition))
                {
                    // The end attribute wins, and value is the shorter way to write it. With
                    // neither readable, the item is skipped.
                    var end = TweenValue(it, "end", action.Value) ?? TweenValue(it, "value", action.Value);
                    if (end == null)
                    {
                        Bad(it, "transition item without an end value skipped", 0);
                        continue;
                    }
                    item.End = end.Value;
                    // Start stays null when absent or unreadable, and the item is still added.
                    item.Start = TweenValue(it, "start", action.Value);
                }
                t.Add(item);
            }
            comp.AddTransition(t);
        }

        /// <summary>
        /// Packs a value into four numbers. A colour becomes its channels from 0 to 255, so
        /// "#FF8000" gives 255, 128, 0, 255. A single number fills both x and y, so "1.5" works as
        /// an even scale.
        /// </summary>
        private Vector4? TweenValue(XElement el, string attr, TransitionAction action)
        {
            var v = Attr(el, attr);
            if (v == null) return null;
            if (action == TransitionAction.Color)
            {
                if (SKColor.TryParse(v, out var c)) return new Vector4(c.Red, c.Green, c.Blue, c.Alpha);
                return Bad<Vector4?>(el, $"bad colour '{v}'", null);
            }
            var f = Floats(el, v);
            return f.Length switch
            {
                1 => new Vector4(f[0], f[0], 0, 0),
                2 => new Vector4(f[0], f[1], 0, 0),
                _ => Bad<Vector4?>(el, $"bad value '{v}'", null),
            };
        }

        // ---- attribute helpers: a bad value is logged with its line and counts as absent ----

        private static string? Attr(XElement el, string name) => el.Attribute(name)?.Value;

        private double? Num(XElement el, string name)
        {
            var v = Attr(el, name);
            if (v == null) return null;
            // The invariant culture makes "0.5" read the same on a machine that writes decimals
            // with a comma. Thousands separators are not accepted.
            if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
            return Bad<double?>(el, $"{name}='{v}' is not a number", null);
        }

        /// <summary>
        /// Null is kept apart from false so that callers can fall back to a default that is true.
        /// </summary>
        private bool? Bool(XElement el, string name)
        {
            var v = Attr(el, name);
            if (v == null) return null;
            if (bool.TryParse(v, out var b)) return b;
            return Bad<bool?>(el, $"{name}='{v}' is not true or false", null);
        }

        private Vector2? Vec(XElement el, string name) => Attr(el, name) is { } v ? Vec2(el, v) : null;

        private Vector2? Vec2(XElement el, string v)
        {
            var f = Floats(el, v);
            return f.Length == 2 ? new Vector2(f[0], f[1]) : Bad<Vector2?>(el, $"'{v}' wants two numbers", null);
        }

        private SKColor? Color(XElement el, string name)
        {
            var v = Attr(el, name);
            if (v == null) return null;
            return SKColor.TryParse(v, out var c) ? c : Bad<SKColor?>(el, $"{name}='{v}' is not a colour", null);
        }

        private T? Enum<T>(XElement el, string name) where T : struct, System.Enum
        {
            var v = Attr(el, name);
            if (v == null) return null;
            // TryParse also accepts numbers, so "99" would pass as a value the enum does not have;
            // IsDefined turns it away.
            return System.Enum.TryParse<T>(v, ignoreCase: true, out var e) && System.Enum.IsDefined(e) ? e : Bad<T?>(el, $"{name}='{v}' is unknown", null);
        }

        /// <summary>
        /// One bad part voids the whole list, since the meaning of a number lies in its position.
        /// The result is then empty, a length no caller accepts, so the caller reports or drops the
        /// value too.
        /// </summary>
        private float[] Floats(XElement el, string v)
        {
            var parts = v.Split(',', StringSplitOptions.TrimEntries);
            var r = new float[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                if (F(parts[i]) is { } f) r[i] = f;
                else return Bad(el, $"'{v}' is not a list of numbers", Array.Empty<float>());
            }
            return r;
        }

        /// <summary>
        /// Unlike Floats, a bad entry is left out by itself, because each page index stands alone.
        /// Empty text gives an empty list.
        /// </summary>
        private List<int> Ints(XElement el, string v)
        {
            var list = new List<int>();
            foreach (var p in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) list.Add(i);
                else Bad(el, $"'{p}' is not a page index", 0);
            }
            return list;
        }

        /// <summary>
        /// Logs nothing itself; callers report the whole text they were reading, which says more
        /// than one part of it.
        /// </summary>
        private static float? F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;

        /// <summary>
        /// Joins the named flags with a bitwise or. An unknown name is logged and the others still
        /// count.
        /// </summary>
        private Relation Relations(XElement el)
        {
            var r = Relation.None;
            foreach (var p in (Attr(el, "relation") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (System.Enum.TryParse<Relation>(p, ignoreCase: true, out var one)) r |= one;
                else Bad(el, $"unknown relation '{p}'", 0);
            }
            return r;
        }

        /// <summary>
        /// Returning the fallback lets a switch arm or a return log and give a value in one
        /// expression; callers that need no value pass 0 and ignore it. The line is that of the
        /// element, not the attribute, and is known because LoadFile parses with SetLineInfo.
        /// </summary>
        private T Bad<T>(XElement el, string what, T fallback)
        {
            var line = ((IXmlLineInfo)el).HasLineInfo() ? ((IXmlLineInfo)el).LineNumber : 0;
            UIConfig.Log.Error($"UI {file}:{line}: {what}");
            return fallback;
        }
    }
}
