-- Tokenizer of the protocol buffer language (proto2 and proto3).
--
-- lexer.new(text, filename) returns a reader over the tokens of one .proto text. A token is a
-- table { kind = ..., text = ..., value = ..., line = L, col = C } where kind is one of
--   "ident"  identifiers and keywords (letter or '_' then letters, digits, '_')
--   "int"    integer literals (decimal, hex "0x..", octal "0.."): value = the unsigned 64-bit
--            magnitude in a Lua integer (so values >= 2^63 read as negative; compare with math.ult)
--   "float"  floating-point literals: value = the number
--   "string" string literals, value = the bytes after escape processing (adjacent literals are
--            concatenated by the parser, not here)
--   "symbol" one punctuation character
--   "eof"    end of the text
-- Whitespace, "//" line comments and "/* */" block comments are skipped. Errors raise
-- "file:line:col: message" (a table { message = ... } so that the caller can tell them from
-- programming errors; see protoc.lua).

local lexer = {}

local byte, sub, find, char = string.byte, string.sub, string.find, string.char

local Lexer = {}
Lexer.__index = Lexer

-- Raises a parse error at the given line and column.
function lexer.fail(filename, line, col, message)
  error({ message = string.format("%s:%d:%d: %s", filename, line, col, message) }, 0)
end

function lexer.new(text, filename)
  -- A UTF-8 byte order mark (as some editors write) is not part of the text.
  local start = text:sub(1, 3) == "\239\187\191" and 4 or 1
  local self = setmetatable({
    text = text,
    filename = filename,
    pos = start,      -- next byte to read
    line = 1,
    line_start = start, -- position of the first byte of the current line
  }, Lexer)
  self.current = self:scan()
  return self
end

function Lexer:fail_at(line, col, message)
  lexer.fail(self.filename, line, col, message)
end

-- Skips whitespace and comments, keeping the line count.
function Lexer:skip_blank()
  local text = self.text
  while true do
    local c = byte(text, self.pos)
    if c == 10 then
      self.pos = self.pos + 1
      self.line = self.line + 1
      self.line_start = self.pos
    elseif c == 32 or c == 9 or c == 13 or c == 11 or c == 12 then
      local _, stop = find(text, "^[ \t\r\v\f]*", self.pos + 1)
      self.pos = stop + 1
    elseif c == 47 and byte(text, self.pos + 1) == 47 then -- "//"
      local stop = find(text, "\n", self.pos, true)
      self.pos = stop or #text + 1
    elseif c == 47 and byte(text, self.pos + 1) == 42 then -- "/*"
      local line, col = self.line, self.pos - self.line_start + 1
      local stop = find(text, "*/", self.pos + 2, true)
      if not stop then
        self:fail_at(line, col, "unterminated block comment")
      end
      -- Count the lines inside the comment.
      local p = self.pos
      while true do
        local nl = find(text, "\n", p, true)
        if not nl or nl > stop then break end
        self.line = self.line + 1
        self.line_start = nl + 1
        p = nl + 1
      end
      self.pos = stop + 2
    else
      return
    end
  end
end

local function is_digit(c) return c and c >= 48 and c <= 57 end
local function is_letter(c) return c and ((c >= 65 and c <= 90) or (c >= 97 and c <= 122) or c == 95) end
local function hex_value(c)
  if not c then return nil end
  if c >= 48 and c <= 57 then return c - 48 end
  if c >= 65 and c <= 70 then return c - 55 end
  if c >= 97 and c <= 102 then return c - 87 end
  return nil
end

-- The largest unsigned 64-bit magnitude that may still take one more digit in each base, and
-- the largest digit that may then follow: (2^64 - 1) // base and (2^64 - 1) % base.
local max_before = { [8] = 0x1FFFFFFFFFFFFFFF, [10] = 1844674407370955161, [16] = 0x0FFFFFFFFFFFFFFF }
local last_digit = { [8] = 7, [10] = 5, [16] = 15 }

-- value * base + digit as an unsigned 64-bit magnitude, or nil when it passes 2^64 - 1.
local function accumulate(value, base, digit)
  local max = max_before[base]
  if math.ult(max, value) or (value == max and digit > last_digit[base]) then
    return nil
  end
  return value * base + digit
end

-- Reads a number literal starting at self.pos; returns the token.
function Lexer:scan_number(tok)
  local text, start = self.text, self.pos
  local c = byte(text, start)
  local next_c = byte(text, start + 1)
  if c == 48 and (next_c == 120 or next_c == 88) then -- hex
    local p = start + 2
    local value = 0
    if not hex_value(byte(text, p)) then
      self:fail_at(tok.line, tok.col, "expected hexadecimal digits after '0x'")
    end
    while hex_value(byte(text, p)) do
      value = accumulate(value, 16, hex_value(byte(text, p)))
      if not value then self:fail_at(tok.line, tok.col, "integer literal out of range") end
      p = p + 1
    end
    if is_letter(byte(text, p)) then
      self:fail_at(tok.line, tok.col, "invalid character in number '" .. sub(text, start, p) .. "'")
    end
    self.pos = p
    tok.kind, tok.text, tok.value = "int", sub(text, start, p - 1), value
    return tok
  end
  -- Decimal or octal integer, or a float.
  local stop = start
  while is_digit(byte(text, stop)) do stop = stop + 1 end
  local is_float = false
  if byte(text, stop) == 46 then -- '.'
    is_float = true
    stop = stop + 1
    while is_digit(byte(text, stop)) do stop = stop + 1 end
  end
  local e = byte(text, stop)
  if e == 101 or e == 69 then -- exponent
    local p = stop + 1
    local sign = byte(text, p)
    if sign == 43 or sign == 45 then p = p + 1 end
    if not is_digit(byte(text, p)) then
      self:fail_at(tok.line, tok.col, "expected digits in the exponent of '" .. sub(text, start, p - 1) .. "'")
    end
    while is_digit(byte(text, p)) do p = p + 1 end
    is_float = true
    stop = p
  end
  if is_letter(byte(text, stop)) then
    self:fail_at(tok.line, tok.col, "invalid character in number '" .. sub(text, start, stop) .. "'")
  end
  local literal = sub(text, start, stop - 1)
  self.pos = stop
  tok.text = literal
  if is_float then
    tok.kind, tok.value = "float", tonumber(literal)
    return tok
  end
  local base = (#literal > 1 and byte(literal, 1) == 48) and 8 or 10
  local value = 0
  for i = 1, #literal do
    local digit = byte(literal, i) - 48
    if digit >= base then
      self:fail_at(tok.line, tok.col, "invalid digit '" .. char(digit + 48) .. "' in octal number '" .. literal .. "'")
    end
    value = accumulate(value, base, digit)
    if not value then self:fail_at(tok.line, tok.col, "integer literal out of range") end
  end
  tok.kind, tok.value = "int", value
  return tok
end

-- Appends the UTF-8 encoding of a code point to the parts list.
local function utf8_char(parts, code)
  parts[#parts + 1] = utf8.char(code)
end

local simple_escapes = {
  [97] = "\a", [98] = "\b", [102] = "\f", [110] = "\n", [114] = "\r", [116] = "\t", [118] = "\v",
  [92] = "\\", [39] = "'", [34] = '"', [63] = "?",
}

-- Reads a quoted string literal starting at self.pos (the quote).
function Lexer:scan_string(tok)
  local text = self.text
  local quote = byte(text, self.pos)
  local p = self.pos + 1
  local parts = {}
  while true do
    local c = byte(text, p)
    if c == nil or c == 10 then
      self:fail_at(tok.line, tok.col, "unterminated string literal")
    elseif c == quote then
      p = p + 1
      break
    elseif c == 92 then -- backslash
      local e = byte(text, p + 1)
      if e and simple_escapes[e] then
        parts[#parts + 1] = simple_escapes[e]
        p = p + 2
      elseif e and e >= 48 and e <= 55 then -- octal, up to 3 digits
        local value, n = 0, 0
        p = p + 1
        while n < 3 and byte(text, p) and byte(text, p) >= 48 and byte(text, p) <= 55 do
          value = value * 8 + byte(text, p) - 48
          p, n = p + 1, n + 1
        end
        if value > 255 then
          self:fail_at(self.line, p - self.line_start, "octal escape out of range")
        end
        parts[#parts + 1] = char(value)
      elseif e == 120 or e == 88 then -- \xHH, one or two hex digits
        p = p + 2
        local value = hex_value(byte(text, p))
        if not value then
          self:fail_at(self.line, p - self.line_start + 1, "expected hexadecimal digits after '\\x'")
        end
        p = p + 1
        local second = hex_value(byte(text, p))
        if second then
          value, p = value * 16 + second, p + 1
        end
        parts[#parts + 1] = char(value)
      elseif e == 117 or e == 85 then -- \uXXXX, \UXXXXXXXX
        local digits = e == 117 and 4 or 8
        local value = 0
        for i = 1, digits do
          local d = hex_value(byte(text, p + 1 + i))
          if not d then
            self:fail_at(self.line, p - self.line_start + 1, "expected " .. digits .. " hexadecimal digits after '\\" .. char(e) .. "'")
          end
          value = value * 16 + d
        end
        if value > 0x10FFFF then
          self:fail_at(self.line, p - self.line_start + 1, "unicode escape out of range")
        end
        utf8_char(parts, value)
        p = p + 2 + digits
      else
        self:fail_at(self.line, p - self.line_start + 1, "invalid escape sequence '\\" .. (e and char(e) or "") .. "'")
      end
    else
      -- Copy a run of ordinary bytes at once.
      local stop = p
      while true do
        local d = byte(text, stop)
        if d == nil or d == quote or d == 92 or d == 10 then break end
        stop = stop + 1
      end
      parts[#parts + 1] = sub(text, p, stop - 1)
      p = stop
    end
  end
  tok.kind, tok.text, tok.value = "string", sub(text, self.pos, p - 1), table.concat(parts)
  self.pos = p
  return tok
end

-- Reads the next token.
function Lexer:scan()
  self:skip_blank()
  local text, p = self.text, self.pos
  local tok = { line = self.line, col = p - self.line_start + 1 }
  local c = byte(text, p)
  if c == nil then
    tok.kind, tok.text = "eof", "end of file"
    return tok
  end
  if is_letter(c) then
    local _, stop = find(text, "^[%w_]*", p + 1)
    tok.kind, tok.text = "ident", sub(text, p, stop)
    self.pos = stop + 1
    return tok
  end
  if is_digit(c) or (c == 46 and is_digit(byte(text, p + 1))) then
    return self:scan_number(tok)
  end
  if c == 34 or c == 39 then
    return self:scan_string(tok)
  end
  if c < 32 or c >= 127 then
    self:fail_at(tok.line, tok.col, string.format("invalid character (byte %d)", c))
  end
  tok.kind, tok.text = "symbol", char(c)
  self.pos = p + 1
  return tok
end

-- The token about to be read.
function Lexer:peek()
  return self.current
end

-- Reads and returns the current token.
function Lexer:next()
  local tok = self.current
  if tok.kind ~= "eof" then
    self.current = self:scan()
  end
  return tok
end

-- Describes a token for error messages: 'text' or "end of file".
function lexer.describe(tok)
  if tok.kind == "eof" then return "end of file" end
  return "'" .. tok.text .. "'"
end

return lexer
