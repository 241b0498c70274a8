/*
 * Holds the fixed wording of the play page and the game page as one immutable record per language
 * code, kept in a static dictionary that is only read after it is built. ProductPages picks the
 * language of a request, calls For once and places the strings in the page it builds. It
 * HTML-encodes each one there, so the strings must be plain text: a tag or an entity written here
 * would show literally. The help steps and footer labels come from GameTexts instead.
 */
namespace Kolvane.Server.Pages;

/// <summary>The product pages' own texts in the six languages of the game.</summary>
public sealed record PageText(
    string Tagline, string FromAuthor, string Open, string OpenHint, string InstallTitle, string Install, string BadLink, string PlayTitle)
{
    /// <summary>
    /// Keyed by lower-case two-letter code, compared exactly. The arguments are positional and all
    /// strings, so the compiler can't notice two in the wrong order: with the last two swapped, the
    /// bad-link sentence would become the play page's title. A new field must be added at the same
    /// position in each entry. Repeating a code doesn't fail either, as the later entry replaces
    /// the earlier one.
    /// </summary>
    private static readonly Dictionary<string, PageText> texts = new()
    {
        ["en"] = new("A hex number puzzle for the desktop.",
            "The author's message:",
            "Open in Kolvane",
            "Opens this task in the installed game.",
            "How to install",
            "Install Kolvane on your computer (Linux, Windows or macOS) and start it once; from then on links like this one open their task in the game. You can also copy this page's address and paste it into the game's menu.",
            "This link holds no Kolvane task. It may have been cut off when it was copied.",
            "A Kolvane task"),
        ["de"] = new("Ein Zahlenrätsel auf Sechsecken für den Computer.",
            "Nachricht des Autors:",
            "In Kolvane öffnen",
            "Öffnet diese Aufgabe im installierten Spiel.",
            "So installierst du es",
            "Installiere Kolvane auf deinem Computer (Linux, Windows oder macOS) und starte es einmal; danach öffnen Links wie dieser ihre Aufgabe im Spiel. Du kannst die Adresse dieser Seite auch kopieren und im Menü des Spiels einfügen.",
            "Dieser Link enthält keine Kolvane-Aufgabe. Vielleicht wurde er beim Kopieren abgeschnitten.",
            "Eine Kolvane-Aufgabe"),
        ["it"] = new("Un rompicapo numerico su esagoni per il computer.",
            "Il messaggio dell'autore:",
            "Apri in Kolvane",
            "Apre questo compito nel gioco installato.",
            "Come installarlo",
            "Installa Kolvane sul tuo computer (Linux, Windows o macOS) e avvialo una volta; da allora i link come questo aprono il loro compito nel gioco. Puoi anche copiare l'indirizzo di questa pagina e incollarlo nel menu del gioco.",
            "Questo link non contiene un compito di Kolvane. Forse è stato troncato durante la copia.",
            "Un compito di Kolvane"),
        ["ru"] = new("Числовая головоломка на шестиугольниках для компьютера.",
            "Сообщение автора:",
            "Открыть в Kolvane",
            "Открывает это задание в установленной игре.",
            "Как установить",
            "Установите Kolvane на компьютер (Linux, Windows или macOS) и запустите один раз; после этого такие ссылки открывают своё задание в игре. Можно также скопировать адрес этой страницы и вставить его через меню игры.",
            "В этой ссылке нет задания Kolvane. Возможно, её обрезали при копировании.",
            "Задание Kolvane"),
        ["fr"] = new("Un casse-tête de nombres sur hexagones pour l'ordinateur.",
            "Le message de l'auteur :",
            "Ouvrir dans Kolvane",
            "Ouvre cette tâche dans le jeu installé.",
            "Comment l'installer",
            "Installez Kolvane sur votre ordinateur (Linux, Windows ou macOS) et lancez-le une fois ; ensuite, les liens comme celui-ci ouvrent leur tâche dans le jeu. Vous pouvez aussi copier l'adresse de cette page et la coller dans le menu du jeu.",
            "Ce lien ne contient aucune tâche Kolvane. Il a peut-être été coupé lors de la copie.",
            "Une tâche Kolvane"),
        ["es"] = new("Un rompecabezas numérico de hexágonos para el ordenador.",
            "El mensaje del autor:",
            "Abrir en Kolvane",
            "Abre esta tarea en el juego instalado.",
            "Cómo instalarlo",
            "Instala Kolvane en tu ordenador (Linux, Windows o macOS) e inícialo una vez; desde entonces, los enlaces como este abren su tarea en el juego. También puedes copiar la dirección de esta página y pegarla en el menú del juego.",
            "Este enlace no contiene ninguna tarea de Kolvane. Quizá se cortó al copiarlo.",
            "Una tarea de Kolvane"),
    };

    /// <summary>
    /// Read from the dictionary's keys, so a newly added translation appears here without a second
    /// list to maintain.
    /// </summary>
    public static IEnumerable<string> Languages => texts.Keys;

    /// <summary>
    /// An unknown code gets the English texts rather than an error: "de" finds the German entry,
    /// while "DE" or "de-AT" falls back to English. The "en" entry must therefore stay, or the
    /// fallback itself would throw KeyNotFoundException. A null code throws in the lookup.
    /// </summary>
    public static PageText For(string language) => texts.TryGetValue(language, out var text) ? text : texts["en"];
}
