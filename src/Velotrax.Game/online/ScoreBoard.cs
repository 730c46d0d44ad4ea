using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Online;

/// <summary>
/// One board of the results page (Country, World or Multiplayer): its row template, its container, the list
/// object built last, the downloaded pictures of its rows and its loading panel.
/// </summary>
public sealed class ScoreBoard
{
    public readonly string name;
    /// <summary>The list template: an object holding one row ("Row" with "Avatar", "Index", "Name", "Score").</summary>
    public GameObject? listTemp;
    /// <summary>The board's container; showing it is choosing its tab.</summary>
    public GameObject? parentList;
    /// <summary>The object a built list goes under (a scroll view inside the container); the container when not set.</summary>
    public GameObject? listParent;
    /// <summary>Where a built list is placed under the container.</summary>
    public Vector3 pointList;
    /// <summary>The list object built last (none until built).</summary>
    public GameObject? panelTop;
    public List<Sprite?> listAvatar = new();
    public GameObject? panelLoading;
    /// <summary>Lists built so far (tests, the debug read-out).</summary>
    public int builds;

    public ScoreBoard(string name) => this.name = name;

    /// <summary>Shows the loading panel and starts its animated text.</summary>
    public void ShowLoading()
    {
        if (panelLoading == null) return;
        panelLoading.SetActive(true);
        panelLoading.GetComponentInChildren<TextLoading>()?.CallStart();
    }

    public void HideLoading() => panelLoading?.SetActive(false);

    /// <summary>
    /// Builds a new list from a reply: rows for the non-empty lines, the template row for line 0 and copies for the
    /// others, odd lines tinted, "Index" = line + 1. Returns the rows with their picture widgets, for the avatar
    /// downloads. A reply without a list leaves everything as it was and returns null.
    /// </summary>
    public List<(ScoreRow row, Image? avatar)>? Build(string reply, Color colorListLine)
    {
        if (ScoreClient.IsNoList(reply) || listTemp == null || parentList == null) return null;
        var rows = ScoreClient.ParseRows(reply);
        listAvatar = new List<Sprite?>();
        if (panelTop != null && !panelTop.IsDestroyed) GameObject.Destroy(panelTop);
        var under = listParent ?? parentList;
        var list = GameObject.Instantiate(listTemp, under.transform);
        list.name = "List" + name;
        list.SetActive(true);
        panelTop = list;
        builds++;
        var template = list.transform.Find("Row")?.gameObject;
        var built = new List<(ScoreRow, Image?)>(rows.Count);
        if (template == null) return built;
        var templateRt = template.GetComponent<RectTransform>();
        float rowHeight = templateRt?.sizeDelta.Y ?? 60f;
        bool templateUsed = false;
        for (int k = 0; k < rows.Count; k++)
        {
            var r = rows[k];
            GameObject go;
            if (r.position == 0) { go = template; templateUsed = true; }
            else go = GameObject.Instantiate(template, list.transform);
            go.name = "Row" + r.position;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && templateRt != null) rt.anchoredPosition = new Vector2(templateRt.anchoredPosition.X, templateRt.anchoredPosition.Y + rowHeight * k);
            var bg = go.GetComponent<Image>();
            if (bg != null && r.position % 2 == 1) bg.color = colorListLine;
            Set(go, "Name", r.name);
            Set(go, "Score", r.score);
            Set(go, "Index", (r.position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            listAvatar.Add(null);
            built.Add((r, go.transform.Find("Avatar")?.gameObject.GetComponent<Image>()));
        }
        // line 0 was empty or unreadable: the template row has nothing to show
        if (!templateUsed) template.SetActive(false);
        var listRt = list.GetComponent<RectTransform>();
        if (listRt != null)
        {
            listRt.SetRect(pointList.X, pointList.Y, listRt.sizeDelta.X, Math.Max(rowHeight, rowHeight * rows.Count));
            var scroll = under.GetComponent<ScrollRect>();
            if (scroll != null) scroll.content = listRt;
        }
        else list.transform.localPosition = pointList;
        HideLoading();
        return built;
    }

    /// <summary>The text of the row object called <paramref name="child"/> in the list built last, or null.</summary>
    public string? RowText(int position, string child) =>
        panelTop?.transform.Find("Row" + position)?.Find(child)?.gameObject.GetComponent<Text>()?.text;

    private static void Set(GameObject row, string child, string value)
    {
        var t = row.transform.Find(child)?.gameObject.GetComponent<Text>();
        if (t != null) t.text = value;
    }
}
