using System.Text;

namespace Lorvik.UI
{
    /// <summary>A credits text under construction: titles, role categories and names, as rich text; each call returns the section, so calls chain.</summary>
    public class Section
    {
        private readonly StringBuilder output = new();

        public Section AddTitle(string title)
        {
            output.Append("<b>").Append(title).Append("</b><br>");
            return this;
        }

        public Section AddCategory(string category)
        {
            output.Append("<size=60%>").Append(category).Append("<size=100%><br>");
            return this;
        }

        public Section AddName(string name)
        {
            output.Append(name).Append("<br>");
            return this;
        }

        public Section BR()
        {
            output.Append("<br>");
            return this;
        }

        public Section Add(string custom)
        {
            output.Append(custom);
            return this;
        }

        public override string ToString() => output.ToString();
    }
}
